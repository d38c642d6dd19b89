using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;

namespace Velorun.Race;

/// <summary>
/// The car's visual feedback: nitro flames, drift marks, the blink after a traffic hit, the lights, and the
/// near-miss probe that counts every traffic car the player tails closely.
/// </summary>
public class PlayerEffects : Behaviour
{
    public const string HEAD_LIGHTS_TAG = "HeadLights";
    public const float PROBE_LENGTH = 10f;
    public const float BLINK_STEP = 0.08f;
    public const float BLINK_DURATION = 2f;

    public GameObject? shadow;
    public ParticleSystem[] rearNitro = Array.Empty<ParticleSystem>();
    public GameObject? leftDrift;
    public GameObject? rightDrift;
    public List<GameObject> tunnelLights = new();
    public bool lightsActive;
    public LayerMask ignoreLayers;
    public float draftDuration = 1.7f;
    public float waitForDraftDuration = 0.3f;

    private PlayerMovement? pD;
    private float waitForDraftTimer = -1f;
    private float endDraftTimer = -1f;
    private bool isInDraft;
    private Collider? lastHitCollider;
    private AudioSource? draftStartSource;
    private bool blink;
    private bool alreadyBlinking;
    private PlayerWheelsRotation[]? wheels;
    private CarCustomizations? blinkBody;
    private double blinkEnd;
    private double blinkNext;
    private bool blinkVisible;

    /// <summary>The car is blinking after a traffic hit.</summary>
    public bool IsBlinking => alreadyBlinking;

    protected override void Awake()
    {
        ignoreLayers = ignoreLayers.Value | LayerMask.GetMask("Ignore Raycast", "Blocks", "Bonus", "Player");
    }

    protected override void Start()
    {
        pD = GetComponent<PlayerMovement>();
        wheels = GetComponentsInChildren<PlayerWheelsRotation>(true);
        ActivateNitroFx(false);
        tunnelLights.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.CompareTag(HEAD_LIGHTS_TAG))
            {
                tunnelLights.Add(child);
            }
        }
        OnActivateLights(false);
        leftDrift?.SetActive(false);
        rightDrift?.SetActive(false);
        draftStartSource = GameObject.AddComponent<AudioSource>();
        draftStartSource.Volume = 0.9f;
        draftStartSource.RolloffMode = AudioRolloffMode.Linear;
        draftStartSource.MinDistance = 1f;
        draftStartSource.MaxDistance = 30f;
        draftStartSource.PlayOnAwake = false;
        draftStartSource.Clip = RaceHooks.Sounds?.PickupBackwash;
        draftStartSource.PrepareVoice();
        isInDraft = false;
        waitForDraftTimer = waitForDraftDuration;
    }

    protected override void Update()
    {
        if (lightsActive && tunnelLights.Count > 0 && !tunnelLights[0].ActiveInHierarchy)
        {
            OnActivateLights(true);
        }
    }

    protected override void FixedUpdate()
    {
        var car = pD;
        if (car is null)
        {
            return;
        }
        var run = GamePlay.Instance;
        var live = (run is not null && run.GamePlayStarted) || car.PlayerIsStopping;
        if (!live || car.PlayerIsDead || car.NitroActive || car.IsOnCollisionEffect)
        {
            if (isInDraft)
            {
                EndDraft();
            }
            return;
        }
        var dt = Time.FixedDeltaTime;
        var ahead = car.WrongDirection ? 30f : 3f;
        var origin = Transform.Position + new Vector3(0f, 1f, ahead);
        var hitSomething = Physics.Raycast(origin, Vector3.UnitZ, out var hit, PROBE_LENGTH, ~ignoreLayers.Value, QueryTriggerInteraction.Ignore);
        if (hitSomething && hit.Collider != lastHitCollider)
        {
            if (waitForDraftTimer >= 0f)
            {
                waitForDraftTimer -= dt;
            }
            else
            {
                isInDraft = true;
                endDraftTimer = -1f;
                lastHitCollider = hit.Collider;
                // A traffic car counts once however often it is found again; anything else once per slipstream.
                var traffic = hit.Collider.GameObject.GetComponentInParent<OpponentMovement>();
                if (traffic is null || traffic.ClaimNearMiss())
                {
                    run?.UpdateNearMiss(1);
                    if (draftStartSource is not null)
                    {
                        // Taken when first needed: the car may start before the sound manager is there.
                        draftStartSource.Clip ??= RaceHooks.Sounds?.PickupBackwash;
                        RaceHooks.Sounds?.PlaySource(draftStartSource);
                    }
                }
            }
        }
        else if (hitSomething && isInDraft)
        {
            // Still tailing the car counted last: the slipstream goes on and does not count again.
            endDraftTimer = -1f;
            waitForDraftTimer = waitForDraftDuration;
        }
        else
        {
            if (isInDraft && endDraftTimer < 0f)
            {
                endDraftTimer = draftDuration;
            }
            waitForDraftTimer = waitForDraftDuration;
        }
        if (endDraftTimer >= 0f)
        {
            endDraftTimer -= dt;
            if (endDraftTimer < 0f)
            {
                endDraftTimer = -1f;
                if (isInDraft)
                {
                    waitForDraftTimer = waitForDraftDuration;
                }
                EndDraft();
            }
        }
    }

    public void ActivateNitroFx(bool active)
    {
        for (var i = 0; i < rearNitro.Length; i++)
        {
            var flame = rearNitro[i];
            if (flame.IsAlive() && flame.GameObject.ActiveSelf != active)
            {
                flame.GameObject.SetActive(active);
            }
        }
    }

    public void ShowDrift(bool left, bool active)
    {
        SetActiveIfChanged(leftDrift, left && active);
        SetActiveIfChanged(rightDrift, active && !left);
    }

    public void PalyerHasCollided()
    {
        isInDraft = false;
        endDraftTimer = -1f;
    }

    public void BlinkCar()
    {
        if (alreadyBlinking)
        {
            return;
        }
        blink = true;
        alreadyBlinking = true;
        blinkBody = GetComponentInChildren<CarCustomizations>(true);
        // The wheels blink with the body: a body alone blinking out leaves four wheels floating on the road.
        wheels ??= GetComponentsInChildren<PlayerWheelsRotation>(true);
        // Timed on the game clock, not by counting frames, so the blink lasts as long at any frame rate.
        blinkEnd = Time.GameTime + BLINK_DURATION;
        blinkVisible = false;
        StepBlink();
    }

    // Stepped here rather than by a routine, which would be made anew at every hit; a routine would resume at this
    // point of the frame too, and stop when the car goes inactive.
    protected override void LateUpdate()
    {
        if (!blink || Time.GameTime < blinkNext)
        {
            return;
        }
        if (Time.GameTime >= blinkEnd)
        {
            ShowCar(blinkBody, true);
            blink = false;
            alreadyBlinking = false;
            return;
        }
        StepBlink();
    }

    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            blink = false;
        }
    }

    private void StepBlink()
    {
        ShowCar(blinkBody, blinkVisible);
        blinkVisible = !blinkVisible;
        blinkNext = Time.GameTime + BLINK_STEP;
    }

    public void OnActivateLights(bool active)
    {
        lightsActive = active;
        for (var i = 0; i < tunnelLights.Count; i++)
        {
            SetActiveIfChanged(tunnelLights[i], active);
        }
    }

    public void OnStartGame()
    {
        if (shadow.IsAlive())
        {
            shadow.SetActive(true);
        }
    }

    public void OnStartRunning() => lastHitCollider = null;

    // The wreck stays as it is: it blinks no more, and takes no more hits to blink again.
    public void OnDead() => blink = false;

    private void ShowCar(CarCustomizations? body, bool visible)
    {
        body?.SetActive(visible);
        for (var i = 0; i < wheels!.Length; i++)
        {
            SetActiveIfChanged(wheels[i].GameObject, visible);
        }
    }

    private void EndDraft()
    {
        lastHitCollider = null;
        isInDraft = false;
    }

    private static void SetActiveIfChanged(GameObject? go, bool active)
    {
        if (go.IsAlive() && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }
}
