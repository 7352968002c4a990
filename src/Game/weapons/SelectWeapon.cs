/*
 * Builds the tiles at start from the records held by the scene's SelectinSave, then lets two
 * buttons step through them in a ring. Each press moves the shared position and passes it to
 * PlayAnimation, which slides the tiles and asks the PlayerWeaponSet beside the records to switch.
 * A tile's name carries the weapon position from the build to the switch, so renaming a tile
 * breaks that link.
 */
using System.Globalization;
using MutantSiege.Platform;

namespace VkCustomization
{
    /// <summary>The in-play weapon carousel: one tile per owned gun; left and right slide the tiles and switch the gun.</summary>
    public class SelectWeapon : Component
    {
        public Button? leftWeaponBtb;
        public Button? rightWeaponBtn;
        public SceneObject? WeaponParent;
        public SceneObject? weaponPrefab;
        private SelectinSave? ss;
        private int count;

        /// <summary>Tiles stand here when out of sight; the middle is 0.</summary>
        private const float OffRight = 800f;
        private const float OffLeft = -800f;

        /// <summary>Position among the tiles of the one in the middle after the last press.</summary>
        public int Count => count;

        protected override void OnStart()
        {
            ss = Objects.FindFirst<SelectinSave>();
            if (ss != null && WeaponParent != null && weaponPrefab != null)
            {
                var guns = ss.gunsDefultCopy;
                for (int i = 0; i < guns.Count; i++)
                {
                    var gun = guns[i];
                    // Skipped records leave no gap, so tile and record positions can differ: with
                    // record 1 of 0 to 2 not owned, tile 1 stands for record 2.
                    if (!gun.isBaughted || !gun.avaialbal) continue;
                    var tile = Objects.Clone(weaponPrefab, WeaponParent.Transform);
                    Slide(tile, OffRight, 0.1f);
                    var image = tile.GetComponent<Image>();
                    if (image != null)
                    {
                        image.Sprite = gun.gunIcon as Sprite;
                        image.SetNativeSize();
                    }
                    tile.Name = gun.indexInPlayerWeapon.ToString(CultureInfo.InvariantCulture);
                }
            }
            // Clearing first leaves one handler per button; a second one would move two tiles per
            // press.
            leftWeaponBtb?.OnClick.RemoveAllListeners();
            leftWeaponBtb?.OnClick.AddListener(LeftBtnClick);
            rightWeaponBtn?.OnClick.RemoveAllListeners();
            rightWeaponBtn?.OnClick.AddListener(RightBtnClick);
        }

        private static void Slide(SceneObject tile, float x, float seconds)
        {
            var rect = tile.GetComponent<UiRect>();
            if (rect != null) Tween.MoveX(rect, x, seconds);
        }

        /// <summary>
        /// A missing parent counts as no tiles, which sends both buttons to the error branch of
        /// PlayAnimation.
        /// </summary>
        private int TileCount => WeaponParent?.Transform.ChildCount ?? 0;

        public void LeftBtnClick()
        {
            count--;
            // Of three tiles, 0 wraps to 2; with none, the position becomes -1, which
            // PlayAnimation rejects.
            if (count < 0) count = TileCount - 1;
            PlayAnimation(true);
        }

        public void RightBtnClick()
        {
            count++;
            if (count >= TileCount) count = 0;
            PlayAnimation(false);
        }

        private void PlayAnimation(bool isLeft)
        {
            int c = TileCount;
            if (WeaponParent == null || count < 0 || count >= c)
            {
                Log.Error($"weapon selection: no tile at {count}");
                return;
            }
            var parent = WeaponParent.Transform;
            var tile = parent.GetChild(count).Owner;
            // A lone tile is its own neighbour, so it only re-enters from the side and nothing is
            // sent out.
            if (c < 2)
            {
                Slide(tile, isLeft ? OffRight : OffLeft, 0.01f);
            }
            else if (isLeft)
            {
                Slide(tile, OffRight, 0.01f);
                // The tile being left is one step back against the press: going left from 0 to 2
                // of three, 2 + 1 wraps to 0, which slides out.
                int next = count + 1 == c ? 0 : count + 1;
                Slide(parent.GetChild(next).Owner, OffLeft, 0.5f);
            }
            else
            {
                Slide(tile, OffLeft, 0.01f);
                int previous = count - 1 < 0 ? c - 1 : count - 1;
                Slide(parent.GetChild(previous).Owner, OffRight, 0.5f);
            }
            Slide(tile, 0f, 0.5f);
            if (int.TryParse(tile.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int position))
                ss?.Owner.GetComponent<PlayerWeaponSet>()?.SwitchToWeapon(position);
            else
                Log.Error($"weapon selection: tile '{tile.Name}' names no weapon");
        }
    }
}
