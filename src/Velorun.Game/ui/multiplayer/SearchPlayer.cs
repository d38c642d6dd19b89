/*
 * Animates the opponent search while it is enabled and supplies the avatar the invented opponent
 * ends up with. Awake fills the pool that both the flicker and RandomDummyAvatar draw from.
 */
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>The opponent search: a turning globe and faces flickering through the avatar pool.</summary>
public class SearchPlayer : Behaviour
{
    public const string AVATAR_RESOURCE = "dummyAvatar";

    /// <summary>Seconds between two changes of the flickering faces.</summary>
    public float flickerInterval = 0.12f;

    public Image[] dummyImg = Array.Empty<Image>();
    public GameObject? globe;
    public Sprite[] dummyAvatar = Array.Empty<Sprite>();

    /// <summary>
    /// Counts down to the next change; starting at zero, it makes the first Update change the
    /// faces.
    /// </summary>
    private float nextFlicker;

    protected override void Awake()
    {
        // A missing or empty resource leaves the pool already set in the field.
        if (Resources.Load<Sprite[]>(AVATAR_RESOURCE) is { Length: > 0 } pool)
        {
            dummyAvatar = pool;
        }
    }

    protected override void Update()
    {
        nextFlicker -= Time.DeltaTime;
        if (nextFlicker <= 0f)
        {
            nextFlicker = flickerInterval;
            ChangeAvatar();
        }
    }

    /// <summary>
    /// Draws anew on each read, so keep the result if it is needed twice.
    /// </summary>
    public Sprite? RandomDummyAvatar => dummyAvatar.Length == 0 ? null : dummyAvatar[GameRandom.Range(0, dummyAvatar.Length)];

    public void SetActive(bool v)
    {
        GameObject.SetActive(v);
        if (globe.IsAlive())
        {
            globe.SetActive(v);
        }
    }

    public void ChangeAvatar()
    {
        for (var i = 0; i < dummyImg.Length; i++)
        {
            dummyImg[i].Sprite = dummyAvatar.Length == 0 ? null : dummyAvatar[GameRandom.Cosmetic.NextInt(0, dummyAvatar.Length)];
        }
    }
}
