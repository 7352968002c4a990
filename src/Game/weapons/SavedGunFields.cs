using System.Globalization;
using System.Text.Json;
using MutantSiege.Platform;

namespace VkCustomization
{
    /// <summary>
    /// The five fields of a gun record that storage keeps, each with its member in the save file, its preference key
    /// and the weapon stat it sets in play. Everything else in a record is scene content and comes from the gun table.
    /// </summary>
    public static class SavedGunFields
    {
        private enum Kind { Whole, Seconds, Flag }

        private delegate void Setter(ref Gun gun, double value);

        private sealed record Field(string Member, string Suffix, Kind Kind, Func<Gun, double> Get, Setter Set, Action<Weapon, Gun> ToWeapon);

        private static readonly Field[] All =
        [
            new(nameof(Gun.damage), "_Damage", Kind.Whole, g => g.damage, (ref Gun g, double v) => g.damage = (int)v, (w, g) => w.damagePerShot = g.damage),
            new(nameof(Gun.clipCapecity), "_ClipCapacity", Kind.Whole, g => g.clipCapecity, (ref Gun g, double v) => g.clipCapecity = (int)v, (w, g) => w.clipCapacity = g.clipCapecity),
            new(nameof(Gun.ammo), "_Ammo", Kind.Whole, g => g.ammo, (ref Gun g, double v) => g.ammo = (int)v, (w, g) => w.reserveAmmo = g.ammo),
            new(nameof(Gun.fireRate), "_FireRate", Kind.Seconds, g => g.fireRate, (ref Gun g, double v) => g.fireRate = (float)v, (w, g) => w.timeBetweenShots = g.fireRate),
            new(nameof(Gun.isBaughted), "_IsGunBaughted", Kind.Flag, g => g.isBaughted ? 1 : 0, (ref Gun g, double v) => g.isBaughted = v == 1, (w, g) => w.owned = g.isBaughted),
        ];

        /// <summary>"GunsData_" + the record's position + a field's suffix.</summary>
        public static string Key(int index, string suffix) =>
            string.Concat("GunsData_", index.ToString(CultureInfo.InvariantCulture), suffix);

        /// <summary>Sets a weapon's stats from a record: what the player begins with, until the records load.</summary>
        public static void ApplyTo(in Gun gun, Weapon weapon)
        {
            foreach (var field in All) field.ToWeapon(weapon, gun);
        }

        /// <summary>
        /// Takes the saved fields a save file's record holds over <paramref name="gun"/>; a member it lacks, or holds
        /// as null, keeps the value there. Throws <see cref="JsonException"/> for a record or a member that is not one.
        /// </summary>
        public static void ReadFrom(JsonElement record, ref Gun gun)
        {
            if (record.ValueKind != JsonValueKind.Object) throw new JsonException($"a gun record is {record.ValueKind}, not an object");
            foreach (var field in All)
            {
                if (!record.TryGetProperty(field.Member, out var value) || value.ValueKind == JsonValueKind.Null) continue;
                field.Set(ref gun, Parse(field, value));
            }
        }

        private static double Parse(Field field, JsonElement value)
        {
            switch (field.Kind)
            {
                case Kind.Whole when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int whole):
                    return whole;
                case Kind.Seconds when value.ValueKind == JsonValueKind.Number:
                    return value.GetSingle();
                case Kind.Seconds when value.ValueKind == JsonValueKind.String
                                       && float.TryParse(value.GetString(), NumberStyles.AllowLeadingSign | NumberStyles.AllowExponent | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float named)
                                       && !float.IsFinite(named):
                    return named;
                case Kind.Flag when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    return value.ValueKind == JsonValueKind.True ? 1 : 0;
                default:
                    throw new JsonException($"the member {field.Member} holds {value.GetRawText()}");
            }
        }

        /// <summary>Preference-store load of record <paramref name="index"/>: a missing key reads as 0, or as not owned.</summary>
        public static void Read(Preferences prefs, int index, ref Gun gun)
        {
            foreach (var field in All)
            {
                string key = Key(index, field.Suffix);
                double value = field.Kind == Kind.Whole ? prefs.GetInt(key, 0) : prefs.GetFloat(key, 0f);
                field.Set(ref gun, value);
            }
        }

        /// <summary>Preference-store save of record <paramref name="index"/>: whole numbers as ints, the rate and the flag as floats.</summary>
        public static void Write(Preferences prefs, int index, in Gun gun)
        {
            foreach (var field in All)
            {
                string key = Key(index, field.Suffix);
                double value = field.Get(gun);
                if (field.Kind == Kind.Whole) prefs.SetInt(key, (int)value);
                else prefs.SetFloat(key, (float)value);
            }
        }
    }
}
