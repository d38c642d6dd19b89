/*
 * Start launches one coroutine that deactivates every live listed camera, activates the one at its
 * index, waits, then steps on.
 */
using System.Collections;
using System.Globalization;
using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>Shows the cameras one after another, each for <see cref="interval"/> seconds, round and round.</summary>
public class CameraSwitcher : Behaviour
{
    public Camera[] cameras = Array.Empty<Camera>();
    public float interval = 2f;

    protected override void Start() => StartCoroutine(Cycle());

    private IEnumerator Cycle()
    {
        var index = 0;
        // Built once, so changing interval later does not affect a running cycle.
        var wait = new WaitForSeconds(interval);
        while (cameras.Length > 0)
        {
            // Tested after the wait, so a replaced, shorter array wraps too; with three cameras,
            // index 3 becomes 0.
            if (index >= cameras.Length)
            {
                index = 0;
            }
            for (var i = 0; i < cameras.Length; i++)
            {
                if (cameras[i].IsAlive())
                {
                    cameras[i].GameObject.SetActive(false);
                }
            }
            Log.Debug(index.ToString(CultureInfo.InvariantCulture));
            // A destroyed entry still takes its turn, with no listed camera active.
            if (cameras[index].IsAlive())
            {
                cameras[index].GameObject.SetActive(true);
            }
            yield return wait;
            index++;
        }
    }
}
