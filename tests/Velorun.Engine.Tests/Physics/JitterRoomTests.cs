using Velorun.Engine;

namespace Velorun.Engine.Tests.Physics;

public class JitterRoomTests
{
    // A library upgrade that renames or retypes one of these leaves the world working but allocating mid-race again.
    [Fact]
    public void Every_private_member_of_the_physics_library_given_room_still_resolves_with_the_type_it_is_used_as()
    {
        var reached = JitterRoom.Reached;

        var broken = reached
            .Where(m => m.Found is null || !m.Expected.IsAssignableFrom(m.Found))
            .Select(m => m.Where + (m.Found is null ? " is gone" : " is " + m.Found + ", used as " + m.Expected))
            .ToList();

        Assert.NotEmpty(reached);
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}
