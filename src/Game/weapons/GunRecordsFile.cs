using System.Text.Json;
using MutantSiege.Platform;

namespace VkCustomization
{
    /// <summary>
    /// Reads the save file for every scene alike: the file, else its backup; anything that is not a save is set aside
    /// by renaming and never read again, and a member of a gun record that cannot be read keeps its default alone.
    /// </summary>
    public static class GunRecordsFile
    {
        /// <summary>Where the loaded state came from.</summary>
        public enum Source
        {
            /// <summary>Neither the file nor a backup is there: a first start.</summary>
            Nothing,
            File,
            Backup,
            /// <summary>The file and its backup were both damaged and are set aside; the defaults stand.</summary>
            Defaults,
        }

        /// <summary>The money, and the records in file order as they stand in the file (read by <see cref="SavedGunFields"/>).</summary>
        public sealed class Saved
        {
            public int money;
            public List<JsonElement> guns = new();
        }

        /// <summary>Loads <paramref name="path"/> or its backup; the log says what was set aside and what was kept.</summary>
        public static (Saved? State, Source From) Load(string path, EngineLog log)
        {
            string name = Path.GetFileName(path);
            string backup = path + SafeFile.BackupSuffix;
            string? problem = null;
            string? aside = null;
            if (SafeFile.Check(path) != FileCheck.Missing)
            {
                var state = TryLoad(path, out problem);
                if (state != null)
                {
                    return (state, Source.File);
                }
                aside = SetAside(path);
            }
            if (SafeFile.Check(backup) == FileCheck.Missing)
            {
                if (problem == null) return (null, Source.Nothing);
                log.Error($"{name} could not be read ({problem}); {aside}; the default gun records and money stay");
                return (null, Source.Defaults);
            }
            var fromBackup = TryLoad(backup, out string? backupProblem);
            string first = problem == null ? $"{name} is missing" : $"{name} could not be read ({problem}); {aside}";
            if (fromBackup != null)
            {
                log.Error($"{first}; loading its backup {name}{SafeFile.BackupSuffix}");
                return (fromBackup, Source.Backup);
            }
            // Both set aside: the saves of a run that starts from the defaults must not rotate over either of them.
            log.Error($"{first}; its backup could not be read either ({backupProblem}); {SetAside(backup)}; the default gun records and money stay");
            return (null, Source.Defaults);
        }

        private static string SetAside(string path)
        {
            try
            {
                return "set aside as " + Path.GetFileName(SafeFile.SetAside(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"it could not be set aside ({e.Message})";
            }
        }

        /// <summary>The file's state, or null with the reason when it is not a save at all.</summary>
        private static Saved? TryLoad(string path, out string? problem)
        {
            if (!SafeFile.TryReadText(path, out string text, out string why))
            {
                problem = why;
                return null;
            }
            try
            {
                using var doc = JsonDocument.Parse(text);
                return Read(doc.RootElement, out problem);
            }
            catch (JsonException e)
            {
                problem = e.Message;
                return null;
            }
        }

        // The money is what the file is for: without a readable amount it is not a save, and the backup is asked.
        // The records are read member by member, so one bad value costs that value and nothing else.
        private static Saved? Read(JsonElement root, out string? problem)
        {
            problem = null;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the file holds {Describe(root)}, not a save";
                return null;
            }
            if (!root.TryGetProperty("money", out var money) || money.ValueKind == JsonValueKind.Null)
            {
                problem = "it holds no money";
                return null;
            }
            if (!TryCount(money, out int coins))
            {
                problem = $"its money {Shorten(money)} is not a number of coins";
                return null;
            }
            if (!root.TryGetProperty("guns", out var guns) || guns.ValueKind != JsonValueKind.Array)
            {
                problem = "it holds no list of guns";
                return null;
            }
            var saved = new Saved { money = coins };
            // Kept beyond the document; each member is read, and if need be refused, on its own.
            foreach (var record in guns.EnumerateArray()) saved.guns.Add(record.Clone());
            return saved;
        }

        private static bool TryCount(JsonElement value, out int count)
        {
            count = 0;
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out count) && count >= 0;
        }

        private static string Describe(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.Array => "a list",
            JsonValueKind.Null => "null",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "a truth value",
            _ => "a record",
        };

        private static string Shorten(JsonElement value)
        {
            string raw = value.GetRawText();
            return raw.Length <= 24 ? raw : raw[..21] + "...";
        }
    }
}
