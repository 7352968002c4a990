namespace VkCustomization
{
    /// <summary>The root of the save file: the money, then the gun records in list order.</summary>
    public struct SaveAble
    {
        public int money;
        public List<Gun>? guns;
    }
}
