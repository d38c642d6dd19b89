/*
 * Checks sending messages by handler name to the behaviours of one object or of its whole subtree.
 * Receiver writes down what arrived and in which order, while Other only counts. The tests send
 * through GameObject and then compare these records, along with the errors captured by the scene's
 * log, since an unhandled message shows up there and not as an exception.
 */
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Messaging;

public class MessageTests
{
    /// <summary>
    /// The handlers are private and nothing in the code calls them directly; they are found by
    /// name. Renaming one, or removing it as unused, breaks delivery without a compile error.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();

        private void OnStartGame() => Got.Add("OnStartGame");

        private void OnBonusCollected(int amount) => Got.Add("OnBonusCollected:" + amount);

        private void OnNitro(bool active) => Got.Add("OnNitro:" + active);
    }

    /// <summary>
    /// Keeps plain integers instead of building strings, so that its handlers allocate nothing
    /// themselves and can serve in the allocation test.
    /// </summary>
    private sealed class Other : Behaviour
    {
        public int Count;
        public int Sum;

        public void OnStartGame() => Count++;

        public void OnScore(int points) => Sum += points;
    }

    [Fact]
    public void Send_reaches_every_handler_on_the_object_and_broadcast_reaches_active_descendants()
    {
        using var s = new HeadlessScene();
        var root = new GameObject("root");
        var r = root.AddComponent<Receiver>();
        var o = root.AddComponent<Other>();
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var rc = child.AddComponent<Receiver>();
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        var rh = hidden.AddComponent<Receiver>();
        // Switched off only after its receiver was added, so the component exists and is left out
        // purely because its object is inactive.
        hidden.SetActive(false);

        root.SendMessage("OnStartGame");
        Assert.Equal(new[] { "OnStartGame" }, r.Got);
        Assert.Equal(1, o.Count);
        // SendMessage stays on the object itself; only the broadcast below goes down to the child.
        Assert.Empty(rc.Got);

        root.BroadcastMessage("OnBonusCollected", 5);
        Assert.Equal("OnBonusCollected:5", r.Got[^1]);
        Assert.Equal(new[] { "OnBonusCollected:5" }, rc.Got);
        Assert.Empty(rh.Got);
        Assert.Empty(s.LogLines.Errors);
    }

    [Fact]
    public void Preparing_a_message_on_an_inactive_copy_calls_no_handler_and_later_sends_reach_them_all()
    {
        using var s = new HeadlessScene();
        var go = new GameObject("copy");
        var r = go.AddComponent<Receiver>();
        var o = go.AddComponent<Other>();
        var child = new GameObject("part");
        child.Transform.SetParent(go.Transform);
        var rc = child.AddComponent<Receiver>();
        go.SetActive(false);

        // Preparation has to work while the copy is still inactive, and must leave no trace in the
        // receivers. The object is activated before the real sends, because a broadcast passes
        // over inactive objects.
        go.PrepareMessage("OnStartGame", true);
        go.PrepareMessage<int>("OnBonusCollected");
        Assert.Empty(r.Got);
        Assert.Empty(rc.Got);
        Assert.Equal(0, o.Count);

        go.SetActive(true);
        go.BroadcastMessage("OnStartGame");
        go.SendMessage("OnBonusCollected", 3);
        Assert.Equal(new[] { "OnStartGame", "OnBonusCollected:3" }, r.Got);
        Assert.Equal(new[] { "OnStartGame" }, rc.Got);
        Assert.Equal(1, o.Count);
        Assert.Empty(s.LogLines.Errors);
    }

    [Theory]
    [InlineData(SendMessageOptions.RequireReceiver, true)]
    [InlineData(SendMessageOptions.DontRequireReceiver, false)]
    public void A_message_nobody_handles_logs_an_error_only_when_required(SendMessageOptions options, bool logged)
    {
        using var s = new HeadlessScene();
        var go = new GameObject("car");
        go.AddComponent<Receiver>();
        go.SendMessage("OnTimeEnded", options);
        // No behaviour here has such a handler. One send and one broadcast give two errors when a
        // receiver is required, so the broadcast reports once for the whole tree, and either text
        // must name the message and the object.
        go.BroadcastMessage("OnTimeEnded", true, options);

        var errors = s.LogLines.Errors.ToList();
        Assert.Equal(logged ? 2 : 0, errors.Count);
        if (logged)
        {
            Assert.All(errors, e => Assert.Contains("OnTimeEnded", e));
            Assert.All(errors, e => Assert.Contains("car", e));
        }
    }

    [Fact]
    public void A_handler_without_a_parameter_takes_a_message_with_an_argument_and_vice_versa()
    {
        using var s = new HeadlessScene();
        var go = new GameObject("x");
        var r = go.AddComponent<Receiver>();
        // The handler takes no parameter, so the 3 is dropped. In the next call the argument is
        // missing, and the bool parameter gets its default, False.
        go.SendMessage("OnStartGame", 3);
        go.SendMessage("OnNitro");
        Assert.Equal(new[] { "OnStartGame", "OnNitro:False" }, r.Got);
    }

    [Fact]
    public void Repeated_sends_allocate_nothing_once_cached()
    {
        using var s = new HeadlessScene();
        var go = new GameObject("x");
        var other = go.AddComponent<Other>();
        // A message's second send still allocates, once (88 bytes when this test runs alone, before any other has
        // sent it); from the third on nothing. So each is sent twice before counting.
        for (var i = 0; i < 2; i++)
        {
            go.SendMessage("OnStartGame");
            go.BroadcastMessage("OnScore", 1, SendMessageOptions.DontRequireReceiver);
        }
        // Counts bytes allocated by this thread only, so tests running on other threads do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            go.SendMessage("OnStartGame");
            go.BroadcastMessage("OnScore", 1, SendMessageOptions.DontRequireReceiver);
        }
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Two warm-up rounds plus 1000 counted ones, one point each. This shows the sends really
        // arrived, since a send that did nothing would also allocate nothing.
        Assert.Equal(1002, other.Sum);
    }
}
