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
                if (data.Exists(FileName)) LoadDataFromFile(FileName);
            }
            else if (Engine.Prefs.GetInt(SavedFlagKey, 0) == 1)
            {
                LoadGunsData();
            }
        }

        /// <summary>
        /// Takes the money and the five saved fields of each record from the file. A file with fewer records than
        /// the defaults (a gun added by an update) fills what it has; one that does not parse is set aside and the
        /// backup, or else the defaults, stand in for it.
        /// </summary>
        private void LoadDataFromFile(string name)
        {
            var data = Engine.Data!;
            string path = data.Combine(name);
            if (!TryRead(path, out SavedFile saved, out string? problem))
            {
                string aside;
                try
                {
                    aside = "set aside as " + Path.GetFileName(SafeFile.SetAside(path));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    aside = $"it could not be set aside ({e.Message})";
                }
                string backup = path + SafeFile.BackupSuffix;
                if (File.Exists(backup) && TryRead(backup, out saved, out _))
                {
                    Engine.Log.Error($"{name} could not be read ({problem}); {aside}; loading its backup {name}{SafeFile.BackupSuffix}");
                }
                else
                {
                    Engine.Log.Error($"{name} could not be read ({problem}); {aside}; the default gun records and money stay");
                    return;
                }
            }

            var loadedGuns = saved.guns;
            int inFile = loadedGuns?.Count ?? 0;
            int count = Math.Min(gunsDefultCopy.Count, inFile);
            for (int i = 0; i < count; i++)
            {
                var gun = gunsDefultCopy[i];
                SavedGunFields.ReadFrom(loadedGuns![i], ref gun);
                gunsDefultCopy[i] = gun;
            }
            if (inFile < gunsDefultCopy.Count)
                Engine.Log.Info($"{name} holds {inFile} of {gunsDefultCopy.Count} gun records; the others keep their defaults");
            money = saved.money ?? money;
        }

        // What loading takes from the file: the file is written as a SaveAble of whole records, and read as this, so
        // that only the saved fields are taken from each record and a member missing from one does not read as 0.
#pragma warning disable CS0649 // filled by the JSON reader
        private struct SavedFile
        {
            public int? money;
            public List<JsonElement>? guns;
        }
#pragma warning restore CS0649

        private static bool TryRead(string path, out SavedFile saved, out string? problem)
        {
            try
            {
                saved = JsonRecords.Deserialize<SavedFile>(SafeFile.ReadAllText(path));
                // Every record is checked here, so that a file with one bad member is refused whole.
                var check = default(Gun);
                foreach (var record in saved.guns ?? []) SavedGunFields.ReadFrom(record, ref check);
                problem = null;
                return true;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                saved = default;
                problem = e.Message;
                return false;
            }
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
                data.WriteAllText(FileName, json);
            }
            else
            {
                var prefs = Engine.Prefs;
                for (int i = 0; i < guns.Count; i++) SavedGunFields.Write(prefs, i, guns[i]);
                prefs.SetInt(SavedFlagKey, 1);
            }
            Engine.Log.Info("data_Saved");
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
