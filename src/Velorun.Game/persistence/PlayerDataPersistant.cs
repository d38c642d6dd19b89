using System.Globalization;
using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>
/// The player's progress: coins, spin tickets, level, best scores, world locks and one record per car, copied to
/// and from the preference store under fixed keys. Created on first use, read from the store once and kept for the
/// whole process: loading the main scene again keeps what is in memory. Every save of the store carries the whole
/// record, so a value written on its own (a claim date) is never stored without the coins that went with it.
/// Stored values are checked as they are read; one that cannot be used is replaced by a sound one and the file as
/// it was at the start is kept aside. Screens follow the values through the static events, which the setters raise.
/// </summary>
public class PlayerDataPersistant
{
    public const int RIM_COUNT = 4;
    public const int CLR_COUNT = 15;
    public const int STICKER_COUNT = 17;
    public const int NEXT_LEVEL = 250;

    public const string ACCELERATION_KEY = "_P_ACC";
    public const string SPEED_KEY = "_MAX_SPEED";
    public const string RESISTANCE_KEY = "_P_RESISTANCE";
    public const string NITRO_SPEED_KEY = "NITRO_SPEED";
    public const string GRIP_KEY = "DAGRIP";
    public const string CAR_OWNED_KEY = "CAR_OWNED";
    public const string CAR_COLOR_KEY = "CAR_COLOR";
    public const string STICKER_KEY = "STICKER";
    public const string CAR_RIM_KEY = "CAR_RIM_";
    public const string CURRENT_RIM_KEY = "CURRENT_RIM";
    public const string CURRENT_CLR_KEY = "CURRENT_CLR";
    public const string CURRENT_STICKER_KEY = "CURRENT_STICKER";
    public const string WORLD_LOCKED_KEY = "WORLD_LOCKED_";
    public const string GAME_MODE_SCORES_KEY = "GAME_MODE_SCORES";
    public const string PROGRESS_KEY = "P4PROGRESS";
    public const string LEVEL_KEY = "P4LEVEL";
    public const string COINS_KEY = "_COINS_";
    public const string SPIN_TICKETS_KEY = "SPIN_TICKETS";

    public const int DEFAULT_COINS = 10000;
    public const int DEFAULT_SPIN_TICKETS = 2;
    public const float DEFAULT_PROGRESS = 15f;
    public const int DEFAULT_LEVEL = 1;

    /// <summary>Highest level; reaching it, the progress bar stays full instead of the count wrapping.</summary>
    public const int MAX_LEVEL = 1_000_000;

    private static readonly string[] StatKeys = { ACCELERATION_KEY, SPEED_KEY, RESISTANCE_KEY, NITRO_SPEED_KEY, GRIP_KEY };

    private static PlayerDataPersistant? instance;

    private readonly Dictionary<CarID, PlayerCustomizeData> playerDataList = new();
    // Records handed out for ids outside the catalogue, so a wrong id is reported once and never saved.
    private readonly Dictionary<CarID, PlayerCustomizeData> strayRecords = new();
    private int _coins = 1000;
    // Every stored world lock, the configured ones first; entries beyond the configured worlds are kept for saving.
    private bool[] worldLockStatus = Array.Empty<bool>();
    private int worldCount;
    private int _spinTicket;
    private float _progressNextLevel;
    private int _level;
    private int[] gameModeScores = new int[3];
    private int _bestMeters;
    private bool loaded;
    // The store the record was read from; another one (another player's file) is read afresh.
    private IPreferenceStore? loadedFrom;

    private PlayerDataPersistant()
    {
        Application.Quitting += SaveIfLoaded;
        PlayerPrefs.Saving += WriteToStore;
    }

    /// <summary>Raised when the coin balance changes; the screen manager refreshes its coin labels.</summary>
    public static event Action? CoinsChanged;

    /// <summary>Raised with the spin count as decimal text for the prize wheel's counter.</summary>
    public static event Action<string>? SpinTicketsChanged;

    /// <summary>Raised with the level progress as a fraction of a level (0 to 1) for the progress bar.</summary>
    public static event Action<float>? LevelProgressChanged;

    /// <summary>Raised with the level label's text, "Level {0}".</summary>
    public static event Action<string>? LevelChanged;

    /// <summary>The content the record reads at Load and writes at save: cars and world prices.</summary>
    public static IProgressCatalog Catalog { get; set; } = EmptyCatalog.Shared;

    public static PlayerDataPersistant Instance => instance ??= new PlayerDataPersistant();

    public Dictionary<CarID, PlayerCustomizeData> CarList => playerDataList;

    public int[] GameModeScores => gameModeScores;

    /// <summary>The coin balance, never below zero; an addition past the top stays at the top instead of wrapping.</summary>
    public int Coins
    {
        get => _coins;
        set
        {
            _coins = Saturated(_coins, value);
            CoinsChanged?.Invoke();
        }
    }

    /// <summary>Spin tickets, kept like the coins.</summary>
    public int TicketSpin
    {
        get => _spinTicket;
        set
        {
            _spinTicket = Saturated(_spinTicket, value);
            SpinTicketsChanged?.Invoke(_spinTicket.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Progress toward the next level; reaching <see cref="NEXT_LEVEL"/> gains one level and drops the excess.</summary>
    public float LevelProgress
    {
        get => _progressNextLevel;
        set
        {
            // NaN would stick for good; it counts as no progress.
            _progressNextLevel = float.IsNaN(value) ? 0f : Math.Max(0f, value);
            if (_progressNextLevel >= NEXT_LEVEL)
            {
                _progressNextLevel = _level < MAX_LEVEL ? 0f : NEXT_LEVEL;
                Level = Math.Min(_level + 1, MAX_LEVEL);
            }
            LevelProgressChanged?.Invoke(_progressNextLevel / NEXT_LEVEL);
        }
    }

    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            LevelChanged?.Invoke(string.Format(CultureInfo.InvariantCulture, "Level {0}", FormatNumber(value)));
        }
    }

    /// <summary>Distance of the last run that ran out of time; memory only.</summary>
    public int BestMeters
    {
        get => _bestMeters;
        set => _bestMeters = value;
    }

    /// <summary>Whole number with thousands separators, as the screens show counts.</summary>
    public static string FormatNumber(int value) => value.ToString("n0", CultureInfo.InvariantCulture);

    /// <summary>The key prefix of a car: the name of its id ("None" for value 0).</summary>
    public static string KeyPrefix(CarID carId) => carId.GetName();

    public PlayerCustomizeData GetPlayerData(CarID carId)
    {
        if (playerDataList.TryGetValue(carId, out var data))
        {
            return data;
        }
        if (!strayRecords.TryGetValue(carId, out data))
        {
            Log.Error("No progress record for car " + carId.GetName() + "; using an empty one that is never saved.");
            data = new PlayerCustomizeData { carId = carId };
            strayRecords.Add(carId, data);
        }
        return data;
    }

    /// <summary>The lowest level of acceleration, speed, resistance and nitro a car races with.</summary>
    public const int RACED_LEVEL = 1;

    /// <summary>Raises the car's first four levels to at least 1, in memory.</summary>
    public void InitPlayerData(CarID carId)
    {
        var data = GetPlayerData(carId);
        data.acceleration = Math.Max(RACED_LEVEL, data.acceleration);
        data.speed = Math.Max(RACED_LEVEL, data.speed);
        data.resistance = Math.Max(RACED_LEVEL, data.resistance);
        data.nitroSpeed = Math.Max(RACED_LEVEL, data.nitroSpeed);
    }

    /// <summary>Takes the first four levels (not grip) from a bought car's data, then buys the car.</summary>
    public void UpdateValues(PlayerCustomizeData pData)
    {
        var data = GetPlayerData(pData.carId);
        data.acceleration = pData.acceleration;
        data.speed = pData.speed;
        data.resistance = pData.resistance;
        data.nitroSpeed = pData.nitroSpeed;
        data.BuyCar();
    }

    public int GetCarUpgradeValue(CarID carID, int upgradeID) => GetPlayerData(carID).GetStatAmountByIndex(upgradeID);

    public int GetMaxValue(CarID carID, int upgradeID) => GetPlayerData(carID).GetMaxAmountByIndex(upgradeID);

    /// <summary>Sets stat <paramref name="upgradeID"/> (0 to 4) of the car and writes that one key at once.</summary>
    public void SetCarUpgradeValue(CarID carID, int upgradeID, int val)
    {
        var data = GetPlayerData(carID);
        switch (upgradeID)
        {
            case 0: data.acceleration = val; break;
            case 1: data.speed = val; break;
            case 2: data.resistance = val; break;
            case 3: data.nitroSpeed = val; break;
            case 4: data.grip = val; break;
            default: return;
        }
        PlayerPrefs.SetInt(KeyPrefix(carID) + StatKeys[upgradeID], val);
        SaveGameData();
    }

    public bool GetCustomizationStatus(CarID carID, CustomiztionType t, int arrInd) =>
        GetPlayerData(carID).GetCustomizationValueByIndex(t, arrInd);

    /// <summary>Records the row's bought flag, writes that kind's whole array at once and flushes the store.</summary>
    public void SetCarCustomizationValue(CarID carID, ICarCustomizeItem item)
    {
        var array = GetPlayerData(carID).ArrayOf(item.Type);
        array[item.Id] = item.Owned;
        PlayerPrefz.SetBoolArray(KeyPrefix(carID) + ArrayKey(item.Type), array);
        PlayerPrefs.Save();
    }

    /// <summary>Fits the row's item, writes the fitted index at once and flushes the store.</summary>
    public void SetCarCurrentCustomizationValue(CarID carID, ICarCustomizeItem item)
    {
        var data = GetPlayerData(carID);
        string suffix;
        switch (item.Type)
        {
            case CustomiztionType.Sticker:
                data.currSticker = item.Id;
                suffix = CURRENT_STICKER_KEY;
                break;
            case CustomiztionType.Rim:
                data.currRim = item.Id;
                suffix = CURRENT_RIM_KEY;
                break;
            default:
                data.currClr = item.Id;
                suffix = CURRENT_CLR_KEY;
                break;
        }
        PlayerPrefs.SetInt(KeyPrefix(carID) + suffix, item.Id);
        PlayerPrefs.Save();
    }

    public bool IsWorldLocked(int index)
    {
        if ((uint)index >= (uint)worldCount)
        {
            Log.Error("World " + index + " is not configured; it counts as locked.");
            return true;
        }
        return worldLockStatus[index];
    }

    public bool IsWorldLockedByEnv(int env) => IsWorldLocked(env);

    /// <summary>Opens the world and saves the record, with the coins it cost when they were just spent.</summary>
    public void UnlockWorld(int index)
    {
        if ((uint)index >= (uint)worldCount)
        {
            Log.Error("World " + index + " is not configured; it cannot be unlocked.");
            return;
        }
        worldLockStatus[index] = false;
        SaveGameData();
    }

    public bool CanAfford(float cost) => cost <= _coins;

    public void BuyItem(int cost) => Coins = _coins - cost;

    /// <summary>
    /// Reads the record from the store the first time; later calls on the same store keep the record in memory and
    /// only take in cars and worlds the catalogue gained since. A stored value that cannot be used is logged and
    /// replaced by its default or the nearest allowed value, and the file as it was at the start is kept aside.
    /// </summary>
    public void Load()
    {
        if (loaded && !ReferenceEquals(loadedFrom, PlayerPrefs.Store))
        {
            loaded = false;
            playerDataList.Clear();
            strayRecords.Clear();
        }
        var cars = Catalog.PlayerCars;
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var id = car.carID;
            if (!playerDataList.ContainsKey(id))
            {
                playerDataList.Add(id, ReadCar(id, car));
            }
        }
        if (loaded)
        {
            FitWorlds(worldLockStatus);
            return;
        }

        gameModeScores = ReadScores();
        // A damaged lock array never opens a world: unreadable entries come from the previous copy, else the price says.
        FitWorlds(StoredUnlocks.Read(WORLD_LOCKED_KEY, 0, world => Catalog.CoinsNeededToUnlock(world) > 0) ?? Array.Empty<bool>());

        _coins = 0;
        _spinTicket = 0;
        Coins = ReadInt(COINS_KEY, DEFAULT_COINS, 0, int.MaxValue);
        TicketSpin = ReadInt(SPIN_TICKETS_KEY, DEFAULT_SPIN_TICKETS, 0, int.MaxValue);
        _level = ReadInt(LEVEL_KEY, DEFAULT_LEVEL, 1, MAX_LEVEL);
        LevelProgress = ReadProgress(_level);
        Level = _level;
        loaded = true;
        loadedFrom = PlayerPrefs.Store;
        // A value repaired on the way in was written back to the store: saved at once, the next start reads it clean.
        if (PlayerPrefs.Store is MemoryPreferenceStore { IsDirty: true })
        {
            SaveGameData();
        }
    }

    /// <summary>Writes the whole record to the store and flushes it to the file: the game's save point.</summary>
    public void SaveGameData()
    {
        // Before a load the record holds placeholders; writing them would replace the player's progress.
        if (!loaded)
        {
            Log.Warning("The progress record was not loaded yet; it was not saved.");
            return;
        }
        PlayerPrefs.Save();
    }

    /// <summary>Saves when the record was loaded; nothing to keep otherwise.</summary>
    public void SaveIfLoaded()
    {
        if (loaded)
        {
            SaveGameData();
        }
    }

    // Every car but the first, the world locks, scores, level, progress, coins and tickets; run before each flush.
    private void WriteToStore()
    {
        if (!loaded || !ReferenceEquals(loadedFrom, PlayerPrefs.Store))
        {
            return;
        }
        var cars = Catalog.PlayerCars;
        for (var i = 1; i < cars.Count; i++)
        {
            if (!playerDataList.TryGetValue(cars[i].carID, out var data))
            {
                continue;
            }
            var p = KeyPrefix(data.carId);
            PlayerPrefs.SetInt(p + ACCELERATION_KEY, data.acceleration);
            PlayerPrefs.SetInt(p + SPEED_KEY, data.speed);
            PlayerPrefs.SetInt(p + RESISTANCE_KEY, data.resistance);
            PlayerPrefs.SetInt(p + NITRO_SPEED_KEY, data.nitroSpeed);
            PlayerPrefs.SetInt(p + GRIP_KEY, data.grip);
            PlayerPrefz.SetBool(p + CAR_OWNED_KEY, data.owned);
            PlayerPrefz.SetBoolArray(p + CAR_COLOR_KEY, data.clrs);
            PlayerPrefz.SetBoolArray(p + STICKER_KEY, data.sticker);
            PlayerPrefz.SetBoolArray(p + CAR_RIM_KEY, data.rims);
        }
        PlayerPrefz.SetBoolArray(WORLD_LOCKED_KEY, worldLockStatus);
        PlayerPrefz.SetIntArray(GAME_MODE_SCORES_KEY, gameModeScores);
        PlayerPrefs.SetFloat(PROGRESS_KEY, _progressNextLevel);
        PlayerPrefs.SetInt(LEVEL_KEY, _level);
        PlayerPrefs.SetInt(COINS_KEY, _coins);
        PlayerPrefs.SetInt(SPIN_TICKETS_KEY, _spinTicket);
    }

    /// <summary>Drops the record so the next <see cref="Instance"/> starts afresh, as a new process would.</summary>
    internal static void ResetInstance()
    {
        if (instance is not null)
        {
            Application.Quitting -= instance.SaveIfLoaded;
            PlayerPrefs.Saving -= instance.WriteToStore;
            instance = null;
        }
    }

    // The configured worlds take the stored locks, or their price says; stored ones beyond them are kept.
    private void FitWorlds(bool[] stored)
    {
        worldCount = Math.Max(0, Catalog.WorldCount);
        var all = new bool[Math.Max(worldCount, stored.Length)];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = i < stored.Length ? stored[i] : Catalog.CoinsNeededToUnlock(i) > 0;
        }
        worldLockStatus = all;
    }

    // A subtraction can only go below zero (stopped at zero); an addition that wrapped past the top shows as a
    // fall of more than the whole integer range, and stops at the top.
    private static int Saturated(int old, int value)
    {
        if ((long)value - old < int.MinValue)
        {
            return int.MaxValue;
        }
        return Math.Max(0, value);
    }

    // A value that cannot be used is replaced, and the replacement written back at once.
    private static int ReadInt(string key, int fallback, int min, int max)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return fallback;
        }
        if (!PlayerPrefs.Store.TryGetInt(key, out var value))
        {
            PlayerPrefs.ReportUnusable(key, "is not a whole number; " + fallback + " is used");
            PlayerPrefs.SetInt(key, fallback);
            return fallback;
        }
        var result = Checked(key, value, min, max);
        if (result != value)
        {
            PlayerPrefs.SetInt(key, result);
        }
        return result;
    }

    // Progress is always below a level's worth (full only at the top level): a value beyond that is damage and
    // counts as none, never as a level gained.
    private static float ReadProgress(int level)
    {
        if (!PlayerPrefs.HasKey(PROGRESS_KEY))
        {
            return DEFAULT_PROGRESS;
        }
        float result;
        if (!PlayerPrefs.Store.TryGetFloat(PROGRESS_KEY, out var value) || !float.IsFinite(value))
        {
            PlayerPrefs.ReportUnusable(PROGRESS_KEY, "is not a finite number; " + DEFAULT_PROGRESS.ToString(CultureInfo.InvariantCulture) + " is used");
            result = DEFAULT_PROGRESS;
        }
        else if (value < 0f || value > NEXT_LEVEL || (value == NEXT_LEVEL && level < MAX_LEVEL))
        {
            PlayerPrefs.ReportUnusable(PROGRESS_KEY, value.ToString(CultureInfo.InvariantCulture) + " is outside 0 to "
                + NEXT_LEVEL + "; no progress is used");
            result = 0f;
        }
        else
        {
            return value;
        }
        PlayerPrefs.SetFloat(PROGRESS_KEY, result);
        return result;
    }

    // Best scores: an unreadable or short array gives 0 for the scores it lacks, written back at once.
    private static int[] ReadScores()
    {
        if (!PlayerPrefs.HasKey(GAME_MODE_SCORES_KEY))
        {
            return new int[3];
        }
        int[] stored;
        try
        {
            stored = PlayerPrefz.GetIntArray(GAME_MODE_SCORES_KEY);
        }
        catch (FormatException)
        {
            stored = Array.Empty<int>();
        }
        var repaired = stored.Length < 3;
        if (repaired)
        {
            PlayerPrefs.ReportUnusable(GAME_MODE_SCORES_KEY, "holds " + stored.Length + " readable scores of 3; 0 is used for the others");
        }
        var scores = Fit(stored, 3, 0);
        for (var i = 0; i < scores.Length; i++)
        {
            var score = Checked(GAME_MODE_SCORES_KEY, scores[i], 0, int.MaxValue);
            repaired |= score != scores[i];
            scores[i] = score;
        }
        if (repaired)
        {
            PlayerPrefz.SetIntArray(GAME_MODE_SCORES_KEY, scores);
        }
        return scores;
    }

    private static int Checked(string key, int value, int min, int max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }
        PlayerPrefs.ReportUnusable(key, value + " is outside " + min + " to " + max);
        return Math.Clamp(value, min, max);
    }

    private static PlayerCustomizeData ReadCar(CarID id, CarData car)
    {
        var t = car.car!.CustomizationData;
        var p = KeyPrefix(id);
        int Stat(string key, int fallback, int max) => ReadInt(p + key, fallback, 0, Math.Max(fallback, max));
        // The race never drives these four below level 1 (InitPlayerData), so an older save's 0 reads as the 1 the car
        // raced with: the next paid step is then the step the car gets.
        int Raced(string key, int fallback, int max) => Math.Max(RACED_LEVEL, Stat(key, fallback, max));
        return new PlayerCustomizeData(id,
            Raced(ACCELERATION_KEY, t.acceleration, t.maxAcceleration),
            Raced(SPEED_KEY, t.speed, t.maxSpeed),
            Raced(RESISTANCE_KEY, t.resistance, t.maxResistance),
            Raced(NITRO_SPEED_KEY, t.nitroSpeed, t.maxNitroSpeed),
            Stat(GRIP_KEY, t.grip, t.maxGrip),
            (PlayerPrefs.HasKey(p + CAR_OWNED_KEY) && StoredUnlocks.ReadOwned(p + CAR_OWNED_KEY)) || car.cost == 0,
            t.maxAcceleration, t.maxSpeed, t.maxResistance, t.maxNitroSpeed, t.maxGrip,
            Bought(p + CAR_COLOR_KEY, CLR_COUNT),
            Bought(p + STICKER_KEY, STICKER_COUNT),
            Bought(p + CAR_RIM_KEY, RIM_COUNT),
            ReadInt(p + CURRENT_CLR_KEY, 0, 0, CLR_COUNT - 1),
            ReadInt(p + CURRENT_STICKER_KEY, 0, 0, STICKER_COUNT - 1),
            ReadInt(p + CURRENT_RIM_KEY, 0, 0, RIM_COUNT - 1));
    }

    // Bought flags: a damaged entry is read from the previous copy or counts as not bought.
    private static bool[] Bought(string key, int size) => Fit(StoredUnlocks.Read(key, size, _ => false) ?? Filled(false, size), size, false);

    // A damaged array reads short; the record's lookups index the full size, so the missing entries take the
    // default while the stored ones are kept.
    private static T[] Fit<T>(T[] array, int size, T fill)
    {
        if (array.Length >= size)
        {
            return array;
        }
        var result = Filled(fill, size);
        Array.Copy(array, result, array.Length);
        return result;
    }

    private static T[] Filled<T>(T value, int size)
    {
        var result = new T[size];
        Array.Fill(result, value);
        return result;
    }

    private static string ArrayKey(CustomiztionType t) => t switch
    {
        CustomiztionType.Sticker => STICKER_KEY,
        CustomiztionType.Rim => CAR_RIM_KEY,
        _ => CAR_COLOR_KEY,
    };

    private sealed class EmptyCatalog : IProgressCatalog
    {
        public static readonly EmptyCatalog Shared = new();

        public IReadOnlyList<CarData> PlayerCars => Array.Empty<CarData>();

        public int WorldCount => 0;

        public int CoinsNeededToUnlock(int world) => 0;
    }
}
