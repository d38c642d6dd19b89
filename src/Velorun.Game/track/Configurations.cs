using Velorun.Engine;

namespace Velorun.Track;

/// <summary>
/// The game's configuration asset: worlds with their track data, multiplayer bets, daily rewards, prices and the
/// modes' clocks and continues.
/// </summary>
public class Configurations
{
    public const int MAX_WORLDS = 10;
    public const string ENABLE_ADS = "ENABLE_ADS";
    public const string ENABLE_GPGC = "ENABLE_GPGC";
    public const string assetName = "GameConfigs";
    public const string assetDataPath = "Assets/Velorun/Prefabs/Resources/";
    public const string assetExt = ".asset";

    public static Configurations? instance;

    public WorldBetInfo[]? bets;
    public List<WorldInfo> worldInfo = new();
    public int[] dailyRewardPrices = new int[5];
    public EconomySettings economy = new();
    public RaceRules race = new();
    public bool useAds = true;
    public bool useGPGC;
    public bool useFb;

    /// <summary>The loaded asset; an empty configuration when the resources hold none.</summary>
    public static Configurations Instance
    {
        get
        {
            if (instance is null)
            {
                instance = Resources.IsRegistered(assetName) ? Resources.Load<Configurations>(assetName) : null;
                instance ??= new Configurations();
            }
            return instance;
        }
    }

    /// <summary>Number of worlds; an empty list first receives one default world. Setting it appends default worlds (editing).</summary>
    public int WorldCount
    {
        get
        {
            if (worldInfo.Count == 0)
            {
                worldInfo.Add(new WorldInfo());
            }
            return worldInfo.Count;
        }
        set
        {
            if (value > MAX_WORLDS || value <= worldInfo.Count)
            {
                return;
            }
            while (worldInfo.Count < value)
            {
                worldInfo.Add(new WorldInfo());
            }
        }
    }

    public void RemoveAtIndex(int i) => worldInfo.RemoveAt(i);

    /// <summary>One world of the map.</summary>
    [Serializable]
    public class WorldInfo
    {
        public string worldName = "New World ";
        public int coinsNeededToUnlock = 1000;

        public Sprite? worldIcon;
        public Material? skyboxMat;
        public AudioClip? inGameMusic;

        /// <summary>Resource names of the icon, sky and music, kept so a part that loads later can find them.</summary>
        public string worldIconName = "";
        public string skyboxMatName = "";
        public string inGameMusicName = "";

        public TrackData trackInfo = new();
    }

    /// <summary>A world's track data: the first ambient, the ambients and the stages.</summary>
    [Serializable]
    public class TrackData
    {
        public EndlessTrack.TrackID worldBlockID;
        public List<EndlessTrack.TrackData> trackDataList = new();
        public List<TrackController.StageConfiguration> stageConfiguration = new();

        public TrackData() => FillDefaultValues();

        /// <summary>The track data of a new world: one ambient with an empty template slot and one long stage.</summary>
        public void FillDefaultValues()
        {
            worldBlockID = EndlessTrack.TrackID.WORLD_CHUNK_1;
            trackDataList = new List<EndlessTrack.TrackData>
            {
                new() { trackStartID = 0, blocks = new EndlessBlock[1] },
            };
            stageConfiguration = new List<TrackController.StageConfiguration>
            {
                new()
                {
                    ambientIdList = new List<EndlessTrack.TrackID> { EndlessTrack.TrackID.WORLD_CHUNK_1 },
                    minDurationInMeters = 50000f,
                    maxDurationInMeters = 60000f,
                    minSingleAmbientDurationInMeters = 2000f,
                    maxSingleAmbientDurationInMeters = 3000f,
                },
            };
        }
    }
}
