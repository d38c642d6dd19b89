/*
 * Keeps a chosen index into a list of options and builds the pop-up list from scratch each time it
 * opens. Show creates one blocker object under the root canvas, with the panel, the scrolling
 * content and a row per option inside it, and Hide destroys that whole tree. A row reports a click
 * or a key press to Choose, which closes the list and then sets Value. The blocker field doubles
 * as the open state, so Show and Hide must stay the ones that assign it.
 */
using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// A choice among options: the caption shows the chosen one; a click opens a list of every option over the
/// canvas (scrolling when long); choosing one sets <see cref="Value"/>, a click beside the list closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>One option: its text and an optional picture.</summary>
    [Serializable]
    public sealed class OptionData
    {
        public string Text = "";
        public Sprite? Image;

        public OptionData()
        {
        }

        public OptionData(string text, Sprite? image = null)
        {
            Text = text;
            Image = image;
        }
    }

    /// <summary>The full-canvas catcher behind an open list: a click on it closes the list.</summary>
    public sealed class ListBlocker : Behaviour, IPointerClickHandler
    {
        internal Dropdown? owner;

        /// <summary>
        /// Presses on a row don't get here: the event system takes the nearest click handler up the
        /// parents, and a row has its own.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData) => owner?.Hide();
    }

    /// <summary>One row of an open list.</summary>
    public sealed class ListItem : Selectable, IPointerClickHandler
    {
        internal Dropdown? owner;
        internal int index;

        public int Index => index;

        public void OnPointerClick(PointerEventData eventData) => owner?.Choose(index);

        internal override void Submit() => owner?.Choose(index);
    }

    public Text? CaptionText;

    public Image? CaptionImage;

    public List<OptionData> Options = new();

    public UIEvent<int> OnValueChanged = new();

    /// <summary>Row height of the open list, in canvas units.</summary>
    public float ItemHeight = 40f;

    /// <summary>Rows shown before the list scrolls.</summary>
    public int MaxVisibleItems = 6;

    /// <summary>Text size of the rows; 0 takes the caption's.</summary>
    public int ItemFontSize;

    public Color ListColor = Color.FromHex(0x1B2230);

    public Color ItemColor = Color.FromHex(0x2A3447);

    public Color SelectedItemColor = Color.FromHex(0x3D6FD6);

    public Color ItemTextColor = Color.White;

    /// <summary>
    /// Index into Options, 0 when there are none. Options can be edited directly, so this may be
    /// out of range until the next Set; readers check it.
    /// </summary>
    private int value;
    [NonSerialized]
    private GameObject? blocker;

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public bool IsExpanded => blocker.IsAlive() && blocker!.ActiveSelf;

    /// <summary>The rows of the open list, or null when it is closed.</summary>
    public GameObject? ListObject => IsExpanded ? blocker : null;

    public void SetValueWithoutNotify(int newValue) => Set(newValue, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var text in texts)
        {
            Options.Add(new OptionData(text));
        }
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index without going through Set, so OnValueChanged stays silent even if another
    /// option was chosen.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = value >= 0 && value < Options.Count ? Options[value] : null;
        if (CaptionText is not null)
        {
            CaptionText.Value = option?.Text ?? "";
        }
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    protected override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Show();
        }
    }

    /// <summary>
    /// Null is passed because OnPointerClick does not read its event data; keep it that way.
    /// </summary>
    internal override void Submit() => OnPointerClick(null!);

    /// <summary>
    /// The open list hangs from the root canvas, not from this object, so it would stay on screen
    /// if it were not closed here.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    /// <summary>Opens the list below the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        // A second Show while open would overwrite the field and leave the first blocker with
        // nothing to close it.
        if (IsExpanded || canvas is null || Options.Count == 0)
        {
            return;
        }
        var r = RectTransform.Rect;
        blocker = GameObject.CreateUI("Dropdown Blocker", canvas.Transform);
        var blockerRect = blocker.RectTransform!;
        blockerRect.Stretch();
        // Raycasts hit only graphics, so this invisible image is what lets the blocker catch
        // clicks.
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<ListBlocker>().owner = this;

        // The inner Max keeps the upper bound at 1 or more, since Clamp throws when it is below
        // the lower one. Ten options with a maximum of 6 give 6 rows, 240 units at height 40.
        var rows = Math.Clamp(Options.Count, 1, Math.Max(1, MaxVisibleItems));
        var height = rows * ItemHeight;
        // Y grows upward from the canvas bottom. With r.Y at 100, a 120-unit list would end at
        // -20, so it opens above.
        var below = r.Y - height >= 0f;
        var panel = GameObject.CreateUI("Dropdown List", blocker.Transform);
        var panelRect = panel.RectTransform!;
        panelRect.SetAnchor(Vector2.Zero);
        panelRect.Pivot = below ? new Vector2(0f, 1f) : Vector2.Zero;
        panelRect.AnchoredPosition = below ? new Vector2(r.X, r.Y) : new Vector2(r.X, r.YMax);
        panelRect.SizeDelta = new Vector2(r.Width, height);
        panel.AddComponent<Image>().Color = ListColor;
        // Clips drawing and raycasts alike, so rows scrolled out of the panel cannot be clicked.
        panel.AddComponent<RectMask2D>();
        var scroll = panel.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.ScrollSensitivity = ItemHeight;

        var content = GameObject.CreateUI("Content", panel.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, Options.Count * ItemHeight);
        scroll.Content = content;

        ListItem? current = null;
        var fontSize = ItemFontSize > 0 ? ItemFontSize : CaptionText?.FontSize ?? 22;
        for (var i = 0; i < Options.Count; i++)
        {
            var row = GameObject.CreateUI("Item " + i, content);
            var rowRect = row.RectTransform!;
            rowRect.AnchorMin = new Vector2(0f, 1f);
            rowRect.AnchorMax = Vector2.One;
            rowRect.Pivot = new Vector2(0.5f, 1f);
            // Rows hang from the content's top edge: at height 40, row 3 sits at -120. The height
            // 2 units short of the pitch leaves a gap under each row.
            rowRect.AnchoredPosition = new Vector2(0f, -i * ItemHeight);
            rowRect.SizeDelta = new Vector2(-4f, ItemHeight - 2f);
            row.AddComponent<Image>().Color = i == value ? SelectedItemColor : ItemColor;
            var item = row.AddComponent<ListItem>();
            item.owner = this;
            item.index = i;
            if (i == value)
            {
                current = item;
            }
            item.Colors.HighlightedColor = new Color(1.35f, 1.35f, 1.35f);
            var label = GameObject.CreateUI("Text", rowRect);
            label.RectTransform!.Stretch();
            label.RectTransform!.SizeDelta = new Vector2(-24f, 0f);
            var text = label.AddComponent<Text>();
            text.Value = Options[i].Text;
            text.FontSize = fontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.RaycastTarget = false;
        }
        if (Options.Count > rows)
        {
            // 1 is the top and 0 the bottom: with 11 options, index 5 gives 0.5. More options than
            // rows means at least two, so the divisor is not zero.
            scroll.VerticalNormalizedPosition = 1f - (float)value / (Options.Count - 1);
        }
        // The open list takes all input until a choice is made or it is dismissed.
        var modal = blocker.AddComponent<Modal>();
        // Null when the index matches no row; the focus navigator then picks a default itself.
        modal.FirstFocus = current;
        modal.OnBack.AddListener(Hide);
    }

    /// <summary>
    /// Does nothing harmful when no list is open. Deactivating first takes the list out of drawing
    /// and raycasts at once, whenever the destruction itself takes effect.
    /// </summary>
    public void Hide()
    {
        if (blocker.IsAlive())
        {
            blocker!.SetActive(false);
            Destroy(blocker);
        }
        blocker = null;
    }

    internal void Choose(int index)
    {
        // Closing comes first so that OnValueChanged listeners find the list closed and may change
        // the options or open it again.
        Hide();
        Value = index;
    }

    private void Set(int newValue, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The empty case is separate because
        // Clamp would get an upper bound of -1 and throw.
        var v = Options.Count == 0 ? 0 : Math.Clamp(newValue, 0, Options.Count - 1);
        if (v == value)
        {
            // An unchanged index raises no event, but the caption is redrawn because the option
            // behind it may have been edited.
            RefreshShownValue();
            return;
        }
        value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
