namespace VkCustomization
{
    /// <summary>Where a <see cref="SelectinSave"/> keeps the gun records; stored as the integer shown.</summary>
    public enum SaveMode
    {
        /// <summary>Five values per record under "GunsData_" keys; the money is not kept.</summary>
        PreferenceStore = 0,

        /// <summary>The records and the money in "gunsData.data" in the data directory.</summary>
        File = 1,
    }
}
