using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>A door that swings open while the player is inside its trigger and closes from wherever it got to.</summary>
public class Door : Behaviour
{
    public Animation? anim;
    public float AnimSpeed = 1f;
#pragma warning disable IDE1006 // The game's own name for it.
    public string _animName = "";
#pragma warning restore IDE1006

    protected override void Start()
    {
        anim = GetComponent<Animation>();
        _animName = anim?.clip?.Name ?? "";
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || anim?[_animName] is not { } state)
        {
            return;
        }
        state.Speed = AnimSpeed;
        state.NormalizedTime = 0f;
        anim.Play(_animName);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || anim?[_animName] is not { } state)
        {
            return;
        }
        state.Speed = -AnimSpeed;
        // A clip that finished reads 0, which here means fully open.
        state.NormalizedTime = state.NormalizedTime > 0f ? state.NormalizedTime : 1f;
        anim.Play(_animName);
    }
}
