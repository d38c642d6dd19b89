using System.Collections;
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// A pooled visual effect (smoke, sparks, contact flash, coin burst): placed at or attached to a transform, it plays
/// its particles and goes back to its pool when they are done.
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

    public void OnGameover()
    {
        StopAllCoroutines();
        Release();
    }

    private void Play()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }
        StopAllCoroutines();
        if (pSys is not null)
        {
            pSys.Clear(true);
            pSys.Play(true);
            StartCoroutine(ParticleRelease(pSys.Duration));
        }
        else
        {
            StartCoroutine(ReleaseWithoutParticles());
        }
    }

    private IEnumerator ParticleRelease(float duration)
    {
        yield return new WaitForSeconds(duration);
        StartCoroutine(ParticleReleaseEnd());
    }

    private IEnumerator ParticleReleaseEnd()
    {
        yield return new WaitForSeconds(RELEASE_DELAY);
        pSys?.Stop(true);
        Release();
    }

    private IEnumerator ReleaseWithoutParticles()
    {
        yield return new WaitForSeconds(RELEASE_WITHOUT_PARTICLES);
        Release();
    }

    private void Release() => ObjectsPool.Registered?.EffectFinshed(GameObject);
}
