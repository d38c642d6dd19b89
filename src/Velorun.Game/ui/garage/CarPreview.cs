using Velorun.Engine;
using Velorun.Persistence;

namespace Velorun.UI;

/// <summary>
/// The garage model of one car: its paint palette, rim sets and sticker sets, of which one of each is shown.
/// The race car copies its looks from here.
/// </summary>
public class CarPreview : Behaviour, ICarPreview
{
    public const string CLR = "_Color";

    public CarID carID;
    public MeshRenderer? rend;
    public Color[] carClrs = Array.Empty<Color>();
    public Item[] rims = Array.Empty<Item>();
    public StickerSet[] stickerSet = Array.Empty<StickerSet>();

    private int _currRim = -1;
    private int _currSticker = -1;
    // The model's parts, made when the preview is first shown or asked for them: start-up builds only the car on show.
    [NonSerialized] private Action? pendingBuild;

    public int CurrRim
    {
        get => _currRim;
        set
        {
            CompleteBuild();
            if (Valid(rims, _currRim) && _currRim != value)
            {
                rims[_currRim].SetActive(false);
            }
            _currRim = value;
            if (Valid(rims, value))
            {
                rims[value].SetActive(true);
            }
        }
    }

    public int CurrSticker
    {
        get => _currSticker;
        set
        {
            CompleteBuild();
            if (Valid(stickerSet, _currSticker))
            {
                stickerSet[_currSticker].SetActive(false);
            }
            _currSticker = value;
            if (Valid(stickerSet, value))
            {
                stickerSet[value].SetActive(true);
            }
        }
    }

    protected override void Awake() => CollectParts();

    protected override void OnEnable()
    {
        CompleteBuild();
        ApplyCustomizations(carID);
    }

    /// <summary>Leaves the making of the model's parts until it is first shown or asked for them.</summary>
    public void DeferBuild(Action build) => pendingBuild = build;

    /// <summary>Makes the parts left for later, if any, and takes them; a copy is made only of a finished preview.</summary>
    public void CompleteBuild()
    {
        var build = pendingBuild;
        if (build is null)
        {
            return;
        }
        pendingBuild = null;
        build();
        CollectParts();
    }

    /// <summary>Finds the rim and sticker sets among the children, hidden ones included, and shows none yet.</summary>
    public void CollectParts()
    {
        rims = GetComponentsInChildren<Item>(true);
        stickerSet = GetComponentsInChildren<StickerSet>(true);
        for (var i = 0; i < rims.Length; i++)
        {
            rims[i].SetActive(false);
        }
        for (var i = 0; i < stickerSet.Length; i++)
        {
            stickerSet[i].SetActive(false);
        }
        _currRim = -1;
        _currSticker = -1;
    }

    /// <summary>Shows the paint, rims and stickers the record has fitted to <paramref name="carId"/>.</summary>
    public void ApplyCustomizations(CarID carId)
    {
        var data = PlayerDataPersistant.Instance.GetPlayerData(carId);
        UpdateColor(data.currClr);
        CurrRim = data.currRim;
        CurrSticker = data.currSticker;
    }

    public void UpdateColor(int i)
    {
        if (i >= 0 && i < carClrs.Length)
        {
            UpdateColor(carClrs[i]);
        }
    }

    public void UpdateColor(Color clr)
    {
        CompleteBuild();
        if (rend.IsAlive() && rend.Material is { } material)
        {
            material.SetColor(CLR, clr);
        }
    }

    public void UpdateRim(int id) => CurrRim = id;

    public void UpdateSticker(int index) => CurrSticker = index;

    /// <summary>Keeps only one rim set and one sticker set (the opponent's copy).</summary>
    public void RemoveUselessStuff(int rimID, int stickerId)
    {
        CompleteBuild();
        for (var i = 0; i < rims.Length; i++)
        {
            if (i != rimID)
            {
                DestroyImmediate(rims[i].GameObject);
            }
        }
        for (var i = 0; i < stickerSet.Length; i++)
        {
            if (i != stickerId)
            {
                DestroyImmediate(stickerSet[i].GameObject);
            }
        }
    }

    public Color PaintColor(int index) => index >= 0 && index < carClrs.Length ? carClrs[index] : Color.White;

    public GameObject? RimSet(int index)
    {
        CompleteBuild();
        return Valid(rims, index) ? rims[index].GameObject : null;
    }

    public GameObject? StickerSet(int index)
    {
        CompleteBuild();
        return Valid(stickerSet, index) ? stickerSet[index].GameObject : null;
    }

    public void AddWheelRotation(GameObject rimCopy) => rimCopy.GetComponent<Item>()?.AddPlayerRot();

    private static bool Valid<T>(T[] parts, int index) where T : EngineObject => index >= 0 && index < parts.Length && parts[index].IsAlive();
}
