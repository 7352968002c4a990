using MutantSiege.Platform;

namespace VkCustomization
{
    /// <summary>The weapon store screen. The store scene's <see cref="SelectinSave"/> hands it its gun records.</summary>
    public class WeaponBaughtedSystem : Component
    {
        /// <summary>The records the store shows and changes; after the load this is the records component's own list.</summary>
        public List<Gun> guns = new();
    }
}
