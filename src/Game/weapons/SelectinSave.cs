using System.Globalization;
using System.Text.Json;
using MutantSiege.Platform;

namespace VkCustomization
{
    /// <summary>
    /// A scene's gun records and money: loaded when the component is enabled, handed to the store or put onto the
    /// player's weapons, and saved whenever a screen asks.
    /// </summary>
    public class SelectinSave : Component
    {
        /// <summary>The save file in the data directory (file mode).</summary>
        public const string FileName = "gunsData.data";

        /// <summary>Written as 1 after every save in preference-store mode; the load there runs only when it reads 1.</summary>
        public const string SavedFlagKey = "isGunsDataSaved";

        /// <summary>The game's gun records. Loading overwrites their saved fields in place; the store works on this very list.</summary>
        public List<Gun> gunsDefultCopy = new();

        /// <summary>True everywhere but on the player's weapon holder: hand the records to the store, never read player weapons.</summary>
        public bool isSelectionLevel;

        /// <summary>True on the home screen: the records are handed to nobody.</summary>
        public bool isHomeScreen;

        public SaveMode saveMode;

        /// <summary>The money in coins. The screens read it at their start and write every change back here.</summary>
        public int money;

        // A component that has never loaded holds only the scene's defaults: saving those at quit would wipe the file.
        private bool loaded;

        protected override void OnEnabled()
        {
            Load();
            loaded = true;
            if (isHomeScreen) return;
            SetSavedData();
        }

        protected override void OnApplicationQuit()
        {
            if (!loaded) return;
            try
            {
                SaveGunsData(null, false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Engine.Log.Error($"gun records not saved at quit: {e.Message}");
            }
        }

        // ------------------------------------------------------------------ load

        /// <summary>Loads what storage holds; with nothing stored the scene's defaults stay.</summary>
        private void Load()
        {
            if (saveMode == SaveMode.File)
            {
                var data = Engine.Data;
                if (data == null)
                {
                    Engine.Log.Warning($"no data directory: {FileName} is neither read nor written");
                    return;
                }
                LoadDataFromFile(FileName);
            }
            else if (Engine.Prefs.GetInt(SavedFlagKey, 0) == 1)
            {
                LoadGunsData();
            }
        }

        /// <summary>
        /// Takes the money and the five saved fields of each record from the file, or from its backup when the file
        /// is missing or damaged. A file with fewer records than the defaults (a gun added by an update) fills what it
        /// has; a member that cannot be read keeps its default.
        /// </summary>
        private void LoadDataFromFile(string name)
        {
            var data = Engine.Data!;
            // A write of the scene before may still be on its way: what it saved is what this scene starts from.
            data.Writer?.WaitForWrites();
            var (saved, _) = GunRecordsFile.Load(data.Combine(name), Engine.Log);
            if (saved == null) return;

            var loadedGuns = saved.guns;
            var unreadable = new List<string>();
            int inFile = loadedGuns.Count;
            int count = Math.Min(gunsDefultCopy.Count, inFile);
            for (int i = 0; i < count; i++)
            {
                var gun = gunsDefultCopy[i];
                // A member the file lacks, holds as null or holds unreadably keeps the default rather than turning into 0.
                unreadable.Clear();
                SavedGunFields.ReadFrom(loadedGuns[i], ref gun, unreadable);
                foreach (var what in unreadable) Engine.Log.Warning($"{name}: gun record {i}: {what}; it keeps its default");
                gunsDefultCopy[i] = gun;
            }
            if (inFile < gunsDefultCopy.Count)
                Engine.Log.Info($"{name} holds {inFile} of {gunsDefultCopy.Count} gun records; the others keep their defaults");
            money = saved.money;
        }

        /// <summary>Preference-store load: the five keys of each record; a missing key reads as 0, or as not owned.</summary>
        private void LoadGunsData()
        {
            var prefs = Engine.Prefs;
            for (int i = 0; i < gunsDefultCopy.Count; i++)
            {
                var gun = gunsDefultCopy[i];
                SavedGunFields.Read(prefs, i, ref gun);
                gunsDefultCopy[i] = gun;
            }
        }

        /// <summary>Hands the loaded records on: to the store on this object, or onto the player's weapons.</summary>
        private void SetSavedData()
        {
            if (isSelectionLevel)
            {
                var store = Owner.GetComponent<WeaponBaughtedSystem>();
                if (store == null)
                {
                    Engine.Log.Error($"{Owner.Name} has no {nameof(WeaponBaughtedSystem)} to hand the gun records to");
                    return;
                }
                store.guns = gunsDefultCopy;
            }
            else
            {
                AssignDataToPlayerGuns();
            }
        }

        // ------------------------------------------------------------------ save

        /// <summary>
        /// Saves the records (and in file mode the money). With <paramref name="dataGiven"/> false the list is
        /// ignored: the play scene first reads the ammunition back from the player's weapons, then the component's
        /// own list is saved. A failed file write is raised to the caller, and "data_Saved" is then not logged.
        /// </summary>
        public void SaveGunsData(IReadOnlyList<Gun>? guns, bool dataGiven)
        {
            IReadOnlyList<Gun> toSave;
            if (!dataGiven)
            {
                if (!isSelectionLevel) GetDataFromGuns();
                toSave = gunsDefultCopy;
            }
            else
            {
                toSave = guns ?? gunsDefultCopy;
            }
            saveData(toSave);
        }

        private void saveData(IReadOnlyList<Gun> guns)
        {
            if (saveMode == SaveMode.File)
            {
                var data = Engine.Data;
                if (data == null)
                {
                    Engine.Log.Warning($"no data directory: gun records not saved");
                    return;
                }
                // The file always holds this component's own list: every caller passes that same list anyway.
                string json = JsonRecords.Serialize(new SaveAble { money = money, guns = gunsDefultCopy });
                // During a frame the flush finishes on the writer's thread, and "data_Saved" follows when it has.
                data.WriteAllText(FileName, json, _written ??= Written);
                return;
            }
            else
            {
                var prefs = Engine.Prefs;
                for (int i = 0; i < guns.Count; i++) SavedGunFields.Write(prefs, i, guns[i]);
                prefs.SetInt(SavedFlagKey, 1);
            }
            Engine.Log.Info("data_Saved");
        }

        private Action<Exception?>? _written;

        private void Written(Exception? error)
        {
            if (error == null) Engine.Log.Info("data_Saved");
            else Engine.Log.Error($"{FileName} not saved: {error.Message}");
        }

        // ------------------------------------------------------------------ the player's weapons

        /// <summary>Puts every record's saved fields onto its weapon in the player weapon set on this object.</summary>
        private void AssignDataToPlayerGuns()
        {
            var set = Owner.GetComponent<PlayerWeaponSet>();
            if (set == null)
            {
                Engine.Log.Error($"{Owner.Name} has no {nameof(PlayerWeaponSet)}: the gun records are not applied");
                return;
            }
            for (int i = 0; i < gunsDefultCopy.Count; i++)
            {
                var gun = gunsDefultCopy[i];
                var weapon = WeaponOf(set, i, gun);
                if (weapon == null) return;
                SavedGunFields.ApplyTo(gun, weapon);
            }
            Engine.Log.Info("data_Assigned");
        }

        /// <summary>Reads each record's ammunition back from its weapon (reserve plus clip), except for infinite-ammunition guns.</summary>
        public void GetDataFromGuns()
        {
            var set = Owner.GetComponent<PlayerWeaponSet>();
            if (set == null)
            {
                Engine.Log.Error($"{Owner.Name} has no {nameof(PlayerWeaponSet)}: no ammunition read back");
                return;
            }
            for (int i = 0; i < gunsDefultCopy.Count; i++)
            {
                var gun = gunsDefultCopy[i];
                if (gun.infiniteAmmo) continue;
                var weapon = WeaponOf(set, i, gun);
                if (weapon == null) return;
                gun.ammo = weapon.reserveAmmo + weapon.clipRounds;
                gunsDefultCopy[i] = gun;
            }
        }

        /// <summary>The weapon a record points to, or null with an error when the scene does not hold it.</summary>
        private Weapon? WeaponOf(PlayerWeaponSet set, int record, in Gun gun)
        {
            int position = gun.indexInPlayerWeapon;
            if (position < 0 || position >= set.weapons.Count)
            {
                Engine.Log.Error($"gun record {record} ({gun.name}) points to weapon {position}, but the player weapon set holds {set.weapons.Count}");
                return null;
            }
            var weapon = set.weapons[position]?.GetComponent<Weapon>();
            if (weapon == null)
                Engine.Log.Error($"gun record {record} ({gun.name}): weapon {position} of the player weapon set carries no {nameof(Weapon)}");
            return weapon;
        }
    }
}
