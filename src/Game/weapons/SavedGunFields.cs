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
        /// as null, keeps the value there. A member that cannot be one of ours (a text for a number, a fraction or a
        /// negative count) keeps it too, and is named in <paramref name="unreadable"/>: one bad value costs that value.
        /// </summary>
        public static void ReadFrom(JsonElement record, ref Gun gun, List<string> unreadable)
        {
            if (record.ValueKind != JsonValueKind.Object)
            {
                unreadable.Add($"the record is {record.ValueKind.ToString().ToLowerInvariant()}, not an object");
                return;
            }
            foreach (var field in All)
            {
                if (!record.TryGetProperty(field.Member, out var value) || value.ValueKind == JsonValueKind.Null) continue;
                if (TryParse(field, value, out double parsed)) field.Set(ref gun, parsed);
                else unreadable.Add($"{field.Member} {Shorten(value.GetRawText())} cannot be read");
            }
        }

        private static string Shorten(string raw) => raw.Length <= 24 ? raw : raw[..21] + "...";

        private static bool TryParse(Field field, JsonElement value, out double parsed)
        {
            parsed = 0;
            switch (field.Kind)
            {
                // Counts run from 0 to the largest int: a negative or wider amount is damage, not a value.
                case Kind.Whole when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int whole) && whole >= 0:
                    parsed = whole;
                    return true;
                case Kind.Seconds when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float seconds) && float.IsFinite(seconds) && seconds >= 0f:
                    parsed = seconds;
                    return true;
                case Kind.Seconds when value.ValueKind == JsonValueKind.String
                                       && float.TryParse(value.GetString(), NumberStyles.AllowLeadingSign | NumberStyles.AllowExponent | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float named)
                                       && !float.IsFinite(named):
                    parsed = named;
                    return true;
                case Kind.Flag when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    parsed = value.ValueKind == JsonValueKind.True ? 1 : 0;
                    return true;
                default:
                    return false;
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
