using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>The options show the game's version and open the folder the player's progress is kept in.</summary>
public sealed class SaveFolderJourneyTests : IDisposable
{
    private readonly MainSceneDriver driver = new();
    private readonly Action<string>? opener = Application.FolderOpener;
    private readonly ProfileFolders folders = ProfileFolders.Current;
    private readonly string root = Directory.CreateTempSubdirectory("velorun-save-folder").FullName;

    public void Dispose()
    {
        Application.FolderOpener = opener;
        ProfileFolders.Current = folders;
        driver.Dispose();
        Directory.Delete(root, true);
    }

    // A profile folder is the save folder; without one, the preference file's folder is (its name given, not yet written).
    [Theory]
    [InlineData("profile", null, "profile")]
    [InlineData(null, "mine/prefs.json", "mine")]
    public void Open_save_folder_opens_the_folder_the_progress_is_kept_in(string? profile, string? prefs, string expected)
    {
        ProfileFolders.Current = ProfileFolders.Resolve(profile is null ? null : Path.Combine(root, profile), prefs is null ? null : Path.Combine(root, prefs));
        var opened = new List<string>();
        Application.FolderOpener = opened.Add;

        driver.Click("Options");
        var version = GameObject.Find("Version")!.GetComponent<Text>()!;
        driver.Click("SaveFolder", "Options");

        Assert.Equal("Velorun " + Application.Version, version.Value);
        Assert.Equal(new[] { Path.Combine(root, expected) }, opened);
        Assert.True(Directory.Exists(opened[0]), "the folder is there to be shown before anything is saved in it");
    }
}
