using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Cameras;

/// <summary>
/// Thin bright lines along both roadsides above high speed: laid still in the world ahead of the car, so the car's
/// own speed streaks them past in every view, and stretched and brightened with speed. They fade out in slow
/// motion and follow the graphics settings' "Camera effects".
/// </summary>
public class SpeedStreaks : Behaviour
{
    public Mesh? streakMesh;
    public Material? streakMaterial;
    public int count = 36;

    /// <summary>Forward speed, m/s, at which the lines appear, and the one at which they are brightest.</summary>
    public float fromSpeed = PlayerMovement.HIGH_SPEED;
    public float fullSpeed = 95f;

    /// <summary>Seconds of travel one line is long.</summary>
    public float streakSeconds = 0.07f;

    public float maxAlpha = 0.8f;

    /// <summary>Sideways distance from the road's centre, metres, and height above it.</summary>
    public Vector2 sideRange = new(9.5f, 15f);
    public Vector2 heightRange = new(0.3f, 4.5f);

    /// <summary>Metres ahead of the car a line is laid.</summary>
    public Vector2 aheadRange = new(15f, 110f);

    private Transform[] streaks = Array.Empty<Transform>();
    private bool shown;

    /// <summary>How strong the lines are now, 0 to 1.</summary>
    public float Intensity { get; private set; }

    protected override void Start()
    {
        if (streakMesh is null || streakMaterial is null)
        {
            return;
        }
        streaks = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("SpeedStreak");
            go.AddComponent<MeshFilter>().SharedMesh = streakMesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = streakMaterial;
            renderer.CastShadows = false;
            go.SetActive(false);
            streaks[i] = go.Transform;
        }
    }

    protected override void LateUpdate()
    {
        var run = GamePlay.Instance;
        var car = run?.player;
        var intensity = 0f;
        if (car.IsAlive() && !car.PlayerIsDead && run!.GameState == GamePlay.GameplayStates.Racing && Time.TimeScale >= 1f)
        {
            intensity = Math.Clamp((car.Speed - fromSpeed) / MathF.Max(fullSpeed - fromSpeed, 1f), 0f, 1f) * CameraEffectsSetting.Scale;
        }
        Intensity = intensity;
        if (intensity <= 0f)
        {
            Show(false);
            return;
        }
        var carZ = car!.Transform.Position.Z;
        var length = car.Speed * streakSeconds;
        if (!shown)
        {
            for (var i = 0; i < streaks.Length; i++)
            {
                Lay(streaks[i], carZ + Range(aheadRange), length);
            }
            Show(true);
        }
        for (var i = 0; i < streaks.Length; i++)
        {
            var t = streaks[i];
            // A line the car has left behind is laid again ahead.
            if (t.Position.Z + length < carZ - 10f)
            {
                Lay(t, carZ + Range(new Vector2(aheadRange.Y * 0.6f, aheadRange.Y)), length);
            }
            else
            {
                t.LocalScale = new Vector3(1f, 1f, length);
            }
        }
        if (streakMaterial is not null)
        {
            streakMaterial.Color = new Color(1f, 1f, 1f, maxAlpha * intensity);
        }
    }

    protected override void OnDisable() => Show(false);

    protected override void OnDestroy()
    {
        for (var i = 0; i < streaks.Length; i++)
        {
            if (streaks[i].IsAlive())
            {
                Destroy(streaks[i].GameObject);
            }
        }
    }

    private void Lay(Transform t, float z, float length)
    {
        // Cosmetic: the gameplay stream stays untouched.
        var side = GameRandom.Cosmetic.NextValue() < 0.5f ? -1f : 1f;
        t.Position = new Vector3(side * Range(sideRange), Range(heightRange), z);
        t.LocalScale = new Vector3(1f, 1f, length);
    }

    private static float Range(Vector2 range) => GameRandom.Cosmetic.NextFloat(range.X, range.Y);

    private void Show(bool show)
    {
        if (shown == show)
        {
            return;
        }
        shown = show;
        for (var i = 0; i < streaks.Length; i++)
        {
            if (streaks[i].IsAlive())
            {
                streaks[i].GameObject.SetActive(show);
            }
        }
    }
}
