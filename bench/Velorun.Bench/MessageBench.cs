/*
 * Measures the time and memory that sending a message by name costs per frame. Run builds the
 * senders, links them in a ring, steps the host unmeasured to warm up, then times the measured
 * frames and divides by their count. The exit code is 1 when the calling thread allocated any byte
 * in them.
 */
using Velorun.Engine;

namespace Velorun.Bench;

/// <summary>Steady frames of a scene whose 200 behaviours each send a named message every frame.</summary>
public static class MessageBench
{
    private sealed class Sender : Behaviour
    {
        public GameObject? target;
        public int received;

        protected override void Update() => target!.SendMessage("OnPing", 1, SendMessageOptions.RequireReceiver);

        /// <summary>
        /// Found by the name in Update's string, so the two must be renamed together.
        /// </summary>
        private void OnPing(int value) => received += value;
    }

    public static int Run(string[] args)
    {
        var clock = new ManualClock();
        using var host = new GameHost(clock);
        var senders = new List<Sender>();
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("sender" + i);
            senders.Add(go.AddComponent<Sender>());
        }
        // Linked in a second pass because a target must exist first; the modulo joins sender 199
        // to sender 0.
        for (var i = 0; i < senders.Count; i++)
        {
            senders[i].target = senders[(i + 1) % senders.Count].GameObject;
        }
        host.StepFrames(100);
        const int frames = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        host.StepFrames(frames);
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine("messages: " + frames + " frames, 200 behaviours, " + (bytes / (double)frames).ToString("0.###") +
            " bytes/frame, " + (elapsed.TotalMilliseconds * 1000 / frames).ToString("0.0") + " us/frame");
        return bytes == 0 ? 0 : 1;
    }
}
