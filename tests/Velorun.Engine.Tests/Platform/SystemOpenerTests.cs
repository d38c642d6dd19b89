/*
 * Checks how a target becomes process start information for each system, without starting
 * anything.
 */
using System.Runtime.InteropServices;
using Velorun.Engine;

namespace Velorun.Engine.Tests.Platform;

public class SystemOpenerTests
{
    // Each system's own opener; the target, with characters a shell would act on, stays one argument.
    [Theory]
    [InlineData("LINUX", "xdg-open", false)]
    [InlineData("OSX", "open", false)]
    [InlineData("WINDOWS", null, true)]
    public void A_target_is_handed_to_the_systems_own_opener_whole(string system, string? program, bool shell)
    {
        const string target = "https://example.org/a b?x=1&y=$(rm -rf ~);z";

        // The platform is passed in, so all three cases run on any machine.
        var start = SystemOpener.StartInfo(target, OSPlatform.Create(system));

        Assert.Equal(shell, start.UseShellExecute);
        if (program is null)
        {
            Assert.Equal(target, start.FileName);
            Assert.Empty(start.ArgumentList);
            // With shell execution the target is the file name itself, so nothing may be left over
            // as arguments.
            Assert.Equal("", start.Arguments);
        }
        else
        {
            Assert.Equal(program, start.FileName);
            Assert.Equal(new[] { target }, start.ArgumentList);
        }
    }
}
