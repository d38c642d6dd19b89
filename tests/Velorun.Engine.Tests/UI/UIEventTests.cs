/*
 * Checks that UIEvent keeps calling its remaining listeners when one removes itself, raises the
 * event again or throws.
 */
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.UI;

public class UIEventTests
{
    [Fact]
    public void Listeners_that_remove_themselves_fire_again_or_fail_leave_the_others_called_once_each()
    {
        using var scene = new HeadlessScene();
        var e = new UIEvent<int>();
        var calls = new List<string>();
        Action<int>? once = null;
        once = v =>
        {
            calls.Add("once " + v);
            e.RemoveListener(once!);
        };
        e.AddListener(once);
        e.AddListener(v =>
        {
            calls.Add("again " + v);
            if (v == 1)
            {
                e.Invoke(2);
            }
        });
        e.AddListener(_ => throw new InvalidOperationException("broken listener"));
        e.AddListener(v => calls.Add("last " + v));

        // The nested Invoke(2) runs to its end, without the removed listener, before the outer
        // call goes on, so "last 2" precedes "last 1". The throwing listener runs in both calls,
        // hence two logged errors.
        e.Invoke(1);

        Assert.Equal(new[] { "once 1", "again 1", "again 2", "last 2", "last 1" }, calls);
        Assert.Equal(2, scene.LogLines.Errors.Count());
        Assert.Equal(3, e.ListenerCount);
    }
}
