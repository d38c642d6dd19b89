using System.Globalization;
using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>
/// The prize wheel screen: a strip of prize slices scrolls past a fixed pointer; a spin costs a ticket, the slice
/// under the pointer when the strip stops pays coins or tickets. A free ticket comes every 23 hours and more can be
/// bought with coins. The pointer meets slices and pins along the strip's axis; the wheel finds those contacts
/// itself after the strip has moved each frame.
/// </summary>
public class SpinManager : Behaviour
{
    public const string TIMER_KEY = "TIMER_KEY";
    public const int TICK_SOURCES = 5;

    /// <summary>Stored times are whole seconds in the invariant culture's general format.</summary>
    public const string TIME_FORMAT = "G";

    public static TimeSpan nextFreeTurn = new(23, 0, 0);

    private static SpinManager? _instance;

    /// <summary>Whole strip lengths added to every spin.</summary>
    public int speed = 2;
    public int spinCost = 300;
    public float spinDurationMin = 3f;
    public float spinDurationMax = 5f;
    public RewardItem[] rewarItem = CreateTable(8);
    public Sprite?[] rewardSprites = new Sprite?[4];
    public Sprite?[] pointSprite = new Sprite?[2];
    public GameObject? getMoreSpins;
    public Text? spinsText;
    public Button[] btns = Array.Empty<Button>();
    public GameObject? particleAnim;
    public AnimationList? listAnim;
    public AudioClip? pointHitSound;
    public Transform? chunksParent;
    public SpinPart? sliceTemplate;
    public float unitXSize = 7.5f;

    /// <summary>Shows how long until the next free ticket, when set.</summary>
    public Text? freeTicketText;

    /// <summary>The fixed pointer; its x is where slices and pins are met.</summary>
    public Transform? pointer;

    /// <summary>Half the pointer's width along the strip.</summary>
    public float pointerHalfWidth = 0.1f;

    public AudioSource[] audSource = Array.Empty<AudioSource>();
    public SpinPart[] chunkSlices = Array.Empty<SpinPart>();
    public GameObject? obj2;
    public SpinPart? currentReward;
    public TimeSpan remainingTime;
    public DateTime timeStamp;

    private SpinPart[] stripSlices = Array.Empty<SpinPart>();
    private PointCollider[] stripPins = Array.Empty<PointCollider>();
    private bool _spinning;
    private bool built;
    private int shownMinutes = -1;

    public static SpinManager? Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                _instance = FindObjectOfType<SpinManager>(true);
            }
            return _instance;
        }
    }

    public bool spinning
    {
        get => _spinning;
        set
        {
            _spinning = value;
            for (var i = 0; i < btns.Length; i++)
            {
                if (btns[i].IsAlive())
                {
                    btns[i].Interactable = !value;
                }
            }
        }
    }

    /// <summary>The strip's tile length: one row of slices.</summary>
    public float TileLength => unitXSize * rewarItem.Length;

    protected override void Awake()
    {
        _instance = this;
        Build();
    }

    protected override void OnEnable()
    {
        PlayerDataPersistant.SpinTicketsChanged += ShowTickets;
        ShowTickets(PlayerDataPersistant.Instance.TicketSpin.ToString(CultureInfo.InvariantCulture));
        CheckFreeTicket(CalendarClock.Now);
    }

    protected override void Update() => ShowFreeTicketTime(CalendarClock.Now);

    protected override void LateUpdate() => FindContacts();

    protected override void OnDisable()
    {
        PlayerDataPersistant.SpinTicketsChanged -= ShowTickets;
        PlayerPrefs.SetString(TIMER_KEY, timeStamp.ToString(TIME_FORMAT, CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    public void OnClickSpin()
    {
        var record = PlayerDataPersistant.Instance;
        if (record.TicketSpin <= 0)
        {
            getMoreSpins?.SetActive(true);
            return;
        }
        record.TicketSpin -= 1;
        record.SaveGameData();
        spinning = true;
        listAnim?.StartSpin();
    }

    public void OnClickBuySpin()
    {
        getMoreSpins?.SetActive(false);
        var record = PlayerDataPersistant.Instance;
        if (!record.CanAfford(spinCost))
        {
            MenuHooks.ShowNotEnoughCoins();
            return;
        }
        record.Coins -= spinCost;
        record.TicketSpin += 1;
        record.SaveGameData();
    }

    /// <summary>Pays the slice the pointer met last and plays its win display.</summary>
    public void RewardPlayer()
    {
        if (!currentReward.IsAlive())
        {
            spinning = false;
            return;
        }
        var slice = currentReward!;
        var prize = slice.rewardC;
        var record = PlayerDataPersistant.Instance;
        if (slice.rewardType == RewardType.Ticket)
        {
            record.TicketSpin += prize;
        }
        else
        {
            record.Coins += prize;
        }
        record.SaveGameData();
        particleAnim?.SetActive(true);
        if (slice.endRewardObj.IsAlive())
        {
            slice.endRewardObj!.PlayAnim(slice.rewardType != RewardType.Coin ? EndRewardObject.PRIZE_REWARD : EndRewardObject.COIN_REWARD);
        }
        else
        {
            ResetSpin();
        }
    }

    public void ResetSpin()
    {
        particleAnim?.SetActive(false);
        spinning = false;
    }

    public void HitStart(SpriteRenderer? renderer)
    {
        for (var i = 0; i < audSource.Length; i++)
        {
            if (audSource[i].IsAlive() && !audSource[i].IsPlaying)
            {
                audSource[i].Clip = pointHitSound;
                audSource[i].Play();
                break;
            }
        }
        if (renderer.IsAlive() && pointSprite.Length > 1)
        {
            renderer!.Sprite = pointSprite[1];
        }
    }

    public void HitEnd(SpriteRenderer? renderer)
    {
        if (renderer.IsAlive() && pointSprite.Length > 0)
        {
            renderer!.Sprite = pointSprite[0];
        }
    }

    public void OnClickBack()
    {
        GameObject.SetActive(false);
        MenuHooks.Screens?.ShowPage(MenuHooks.FIRST_LAND);
    }

    public void ActivateFreeSpin()
    {
        GrantFreeTicket(CalendarClock.Now);
        GameObject.SetActive(false);
    }

    public void SetActive(bool state) => GameObject.SetActive(state);

    /// <summary>
    /// Grants the free ticket when 23 hours have passed since the stored grant time. The wheel stays open, so the
    /// player who came to spin lands on the wheel with the new ticket rather than on no screen at all.
    /// </summary>
    public void CheckFreeTicket(DateTime now)
    {
        try
        {
            var stored = PlayerPrefs.GetString(TIMER_KEY, now.ToString(TIME_FORMAT, CultureInfo.InvariantCulture));
            // A time that does not parse leaves the earliest one, so the ticket falls due at once.
            DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.None, out timeStamp);
            remainingTime = nextFreeTurn - (now - timeStamp);
            if (remainingTime.TotalHours <= 0)
            {
                GrantFreeTicket(now);
            }
        }
        catch (Exception e)
        {
            GrantFreeTicket(now);
            Log.Error(e.StackTrace ?? e.Message);
        }
    }

    private void GrantFreeTicket(DateTime now)
    {
        timeStamp = now;
        PlayerDataPersistant.Instance.TicketSpin += 1;
        PlayerDataPersistant.Instance.SaveGameData();
    }

    /// <summary>"FREE TICKET IN 5H 07M"; the label is rebuilt only when the minute changes.</summary>
    public void ShowFreeTicketTime(DateTime now)
    {
        if (!freeTicketText.IsAlive())
        {
            return;
        }
        var left = nextFreeTurn - (now - timeStamp);
        var minutes = Math.Max(0, (int)Math.Ceiling(left.TotalMinutes));
        if (minutes == shownMinutes)
        {
            return;
        }
        shownMinutes = minutes;
        freeTicketText!.Value = string.Format(CultureInfo.InvariantCulture, "FREE TICKET IN {0}H {1:00}M", minutes / 60, minutes % 60);
    }

    private static RewardItem[] CreateTable(int count)
    {
        var table = new RewardItem[count];
        for (var i = 0; i < count; i++)
        {
            table[i] = new RewardItem();
        }
        return table;
    }

    private void ShowTickets(string count)
    {
        if (spinsText.IsAlive())
        {
            spinsText!.Value = count;
        }
    }

    // Runs once, when the wheel object is first created: tick sources, two rows of slices for a seamless wrap.
    private void Build()
    {
        if (built)
        {
            return;
        }
        built = true;
        audSource = new AudioSource[TICK_SOURCES];
        for (var i = 0; i < TICK_SOURCES; i++)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Loop = false;
            source.Bus = AudioBus.Interface;
            audSource[i] = source;
        }
        var n = rewarItem.Length;
        var tile = TileLength;
        if (chunksParent.IsAlive() && sliceTemplate.IsAlive())
        {
            chunkSlices = new SpinPart[n];
            for (var i = 0; i < n; i++)
            {
                var slice = Instantiate(sliceTemplate!, chunksParent!);
                slice.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Cunk Value {0}", i);
                slice.GameObject.SetActive(true);
                slice.SetValues(rewarItem[i], unitXSize * i - unitXSize * n * 0.5f);
                chunkSlices[i] = slice;
            }
            var copy = Instantiate(chunksParent!.GameObject, chunksParent.Parent);
            copy.Transform.LocalPosition = chunksParent.LocalPosition + new Vector3(tile, 0f, 0f);
            obj2 = copy;
            var copies = copy.GetComponentsInChildren<SpinPart>(true);
            for (var i = 0; i < copies.Length && i < n; i++)
            {
                copies[i].SetType_Count(rewarItem[i]);
            }
        }
        if (listAnim.IsAlive())
        {
            listAnim!.tileSizeX = tile;
            stripSlices = listAnim.GetComponentsInChildren<SpinPart>(true);
            stripPins = listAnim.GetComponentsInChildren<PointCollider>(true);
        }
        particleAnim?.SetActive(false);
    }

    // The pointer is a short interval on the strip's axis; slices and pins report when they start and stop touching it.
    private void FindContacts()
    {
        if (!pointer.IsAlive())
        {
            return;
        }
        var x = pointer!.Position.X;
        for (var i = 0; i < stripSlices.Length; i++)
        {
            var slice = stripSlices[i];
            if (!slice.IsAlive())
            {
                continue;
            }
            var touching = MathF.Abs(slice.Transform.Position.X - x) < slice.halfWidth + pointerHalfWidth;
            if (touching && !slice.Touching)
            {
                slice.OnTriggerEnter2D();
            }
            else if (!touching && slice.Touching)
            {
                slice.OnTriggerExit2D();
            }
        }
        for (var i = 0; i < stripPins.Length; i++)
        {
            var pin = stripPins[i];
            if (!pin.IsAlive())
            {
                continue;
            }
            var touching = MathF.Abs(pin.Transform.Position.X - x) < pin.halfWidth + pointerHalfWidth;
            if (touching && !pin.Touching)
            {
                pin.OnCollisionEnter2D();
            }
            else if (!touching && pin.Touching)
            {
                pin.OnCollisionExit2D();
            }
        }
    }
}
