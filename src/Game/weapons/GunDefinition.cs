using MutantSiege.Platform;
using VkCustomization;

/// <summary>
/// One gun as the whole game knows it: the defaults of its record, how it handles, its model and icon, and its report.
/// The store's figures, the weapon in hand, the carousel's tile and the adverts are all made from this.
/// </summary>
/// <param name="Key">The name a scene looks the gun's model and icon up by.</param>
/// <param name="Record">The record's defaults; its range is the handling's, so the store rates the gun in hand.</param>
/// <param name="Shape">The build of its model and silhouette.</param>
/// <param name="Finish">The colour of its body.</param>
/// <param name="Report">The sound of one shot.</param>
public sealed record GunDefinition(GunKind Kind, string Key, Gun Record, GunHandling Handling, GunShape Shape, Color Finish, SoundId Report);
