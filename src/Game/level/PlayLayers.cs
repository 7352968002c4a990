using MutantSiege.Platform;

/// <summary>The play scene's physics layers and which of them meet.</summary>
public static class PlayLayers
{
    public const int Default = Layers.Default;
    public const int IgnoreRaycast = Layers.IgnoreRaycast;
    public const int Player = 8;

    /// <summary>The mutants' bodies and attack ranges: the layer the weapons' hit dispatch hurts.</summary>
    public const int Character = Layers.Character;

    /// <summary>The mutants' detection ranges: they feel the player and nothing else.</summary>
    public const int Detection = 14;

    /// <summary>The room a mutant keeps around its body: solid to the player, and to nothing else.</summary>
    public const int KeepOut = 15;

    /// <summary>What a shot can strike: the level and the mutants' bodies.</summary>
    public static readonly int ShotMask = (1 << Default) | (1 << Character);

    /// <summary>The level's solid geometry.</summary>
    public static readonly int SolidMask = 1 << Default;

    /// <summary>
    /// A detection range would otherwise take any mutant walking by for the player, and hundreds of mutants
    /// crowding one another would each track every neighbour's attack range.
    /// </summary>
    public static void Configure(Engine engine)
    {
        var world = PhysicsWorld.Of(engine);
        for (int layer = 0; layer < 32; layer++)
        {
            world.SetLayerCollision(Detection, layer, layer == Player);
            world.SetLayerCollision(KeepOut, layer, layer == Player);
        }
        world.SetLayerCollision(Character, Character, false);
        world.SetLayerCollision(Character, Default, false);
    }
}
