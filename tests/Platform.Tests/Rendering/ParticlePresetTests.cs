using System.Numerics;
using System.Reflection;
using Xunit;

namespace MutantSiege.Platform.Tests.Rendering;

/// <summary>
/// A preset is the whole look of an emitter: a field the emitter gains but the preset does not carry, or carries but
/// does not apply, or a default that drifts from the emitter's, changes every effect made from a preset unseen.
/// </summary>
public sealed class ParticlePresetTests : IDisposable
{
    // Chosen per effect where it is used, not part of the look.
    private static readonly string[] NotLook = { nameof(ParticleEmitter.playOnEnable) };

    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static FieldInfo[] LookFields() =>
        typeof(ParticleEmitter).GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !NotLook.Contains(f.Name)).ToArray();

    private static PropertyInfo? PresetProperty(FieldInfo field) =>
        typeof(ParticlePreset).GetProperty(field.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);

    private ParticleEmitter FreshEmitter() => new SceneObject("emitter").AddComponent<ParticleEmitter>();

    [Fact]
    public void The_preset_carries_every_field_of_the_emitters_look_and_nothing_else()
    {
        var fields = LookFields().Select(f => f.Name.ToLowerInvariant()).Order();
        var properties = typeof(ParticlePreset).GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(p => p.CanWrite).Select(p => p.Name.ToLowerInvariant()).Order();
        Assert.Equal(fields, properties);
    }

    [Fact]
    public void A_preset_at_its_defaults_leaves_a_fresh_emitter_as_it_was()
    {
        var expected = FreshEmitter();
        var applied = new ParticlePreset().ApplyTo(FreshEmitter());
        foreach (var field in LookFields())
            Assert.True(Equals(field.GetValue(expected), field.GetValue(applied)), $"{field.Name}: {field.GetValue(expected)} became {field.GetValue(applied)}");
    }

    [Fact]
    public void Applying_a_preset_sets_every_field_of_the_look()
    {
        // Every property off its default, so a field left out of the copy keeps the emitter's value and shows.
        object preset = new ParticlePreset();
        foreach (var field in LookFields())
        {
            var property = PresetProperty(field)!;
            property.SetValue(preset, OffDefault(property.GetValue(preset)!));
        }
        var emitter = ((ParticlePreset)preset).ApplyTo(FreshEmitter());
        foreach (var field in LookFields())
            Assert.True(Equals(PresetProperty(field)!.GetValue(preset), field.GetValue(emitter)), $"{field.Name} was not applied");
    }

    private static object OffDefault(object value) => value switch
    {
        bool b => !b,
        int i => i + 3,
        float f => f + 1.25f,
        Vector3 v => v + new Vector3(0.1f, 0.2f, 0.3f),
        Color c => new Color(c.R * 0.5f, c.G * 0.25f, 0.125f, 0.75f),
        ParticleBlend blend => blend == ParticleBlend.Alpha ? ParticleBlend.Additive : ParticleBlend.Alpha,
        _ => throw new InvalidOperationException("no off-default value for " + value.GetType()),
    };
}
