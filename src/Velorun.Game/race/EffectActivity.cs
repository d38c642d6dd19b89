using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// A pooled visual effect (smoke, sparks, contact flash, coin burst): placed at or attached to a transform, it plays
/// its particles and goes back to its pool when they are done. It keeps its own release clock rather than starting
/// routines, so that an effect played while racing makes nothing new.
/// </summary>
public class EffectActivity : Behaviour
{
    public const float RELEASE_DELAY = 0.5f;
    public const float RELEASE_WITHOUT_PARTICLES = 2f;

    /// <summary>Where a "Spawn" puts the effect.</summary>
    public class EffectSpawnParameters
    {
        private Transform spawnTransform;
        private Vector3 spawnOffset;
        private bool shouldParentToTransform;
        private Vector3 spawnPoint;

        public EffectSpawnParameters(Transform spawnTransform, Vector3 spawnOffset, bool parentToTransform)
        {
            this.spawnTransform = spawnTransform;
            this.spawnOffset = spawnOffset;
            shouldParentToTransform = parentToTransform;
        }

        /// <summary>Refills the parameters; the pools reuse one set, read at once by the effect it is sent to.</summary>
        internal EffectSpawnParameters Set(Transform spawnTransform, Vector3 spawnOffset, bool parentToTransform)
        {
            this.spawnTransform = spawnTransform;
            this.spawnOffset = spawnOffset;
            shouldParentToTransform = parentToTransform;
            return this;
        }

        public Transform SpawnTransform => spawnTransform;

        public Vector3 SpawnOffset => spawnOffset;

        public bool ParentToTransform => shouldParentToTransform;

        public Vector3 SpawnPoint
        {
            get => spawnPoint;
            set => spawnPoint = value;
        }
    }

    public ObjectsPool.ObjectType effectType;
    public ParticleSystem? pSys;

    // Game time at which the effect next moves on (its particles stop, or it goes back); negative while idle.
    private float nextStepAt = -1f;
    private bool stopping;

    protected override void Awake()
    {
        pSys = GetComponent<ParticleSystem>();
        pSys?.Stop(true);
    }

    public void Spawn(EffectSpawnParameters spawn)
    {
        var at = spawn.SpawnTransform;
        Transform.Position = at.Position + spawn.SpawnOffset;
        Transform.Rotation = at.Rotation;
        if (spawn.ParentToTransform)
        {
            Transform.SetParent(at, true);
        }
        Play();
    }

    public void SpawnInPoint(Vector3 spawnPoint)
    {
        Transform.Position = spawnPoint;
        Play();
    }

    protected override void Update()
    {
        if (nextStepAt < 0f || Time.GameTime < nextStepAt)
        {
            return;
        }
        if (pSys is not null && !stopping)
        {
            // The particles have played out: a short grace for the last ones, then stop and go back.
            stopping = true;
            nextStepAt = Time.GameTime + RELEASE_DELAY;
            return;
        }
        Idle();
        pSys?.Stop(true);
        Release();
    }

    // Like a routine, the clock stops when the effect is switched off.
    protected override void OnDisable() => Idle();

    public void OnGameover()
    {
        Idle();
        Release();
    }

    private void Play()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }
        Idle();
        if (pSys is not null)
        {
            pSys.Clear(true);
            pSys.Play(true);
            nextStepAt = Time.GameTime + pSys.Duration;
        }
        else
        {
            nextStepAt = Time.GameTime + RELEASE_WITHOUT_PARTICLES;
        }
    }

    private void Idle()
    {
        nextStepAt = -1f;
        stopping = false;
    }

    private void Release() => ObjectsPool.Registered?.EffectFinshed(GameObject);
}
