/*
 * Start launches a coroutine that polls the asynchronous load once per frame and copies its
 * progress to the text and bar, each optional, until the load is done.
 */
using System.Collections;
using System.Globalization;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>The loading scene: loads the scene of build index 1 and shows its progress.</summary>
public class SplashLoader : Behaviour
{
    public const int NEXT_SCENE = 1;

    public Text? percText;
    public Image? barImg;
    public AsyncOperation? asyncLoad;

    protected override void Start() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        yield return WaitForEndOfFrame.Instance;
        var scenes = GameHost.Current?.Scenes;
        // With no current host or no scene list the coroutine ends here, and asyncLoad stays null.
        if (scenes is null)
        {
            yield break;
        }
        asyncLoad = scenes.LoadSceneAsync(NEXT_SCENE);
        while (!asyncLoad.IsDone)
        {
            // Raw progress of 0.45 shows as 50.0%, and 0.9 already fills the bar; the clamp keeps
            // 1.0 from showing 111.1%.
            var p = Math.Clamp(asyncLoad.Progress / 0.9f, 0f, 1f);
            if (percText is not null)
            {
                percText.Value = (p * 100f).ToString("0.0", CultureInfo.InvariantCulture) + "%";
            }
            if (barImg is not null)
            {
                barImg.FillAmount = p;
            }
            // Gives the frame back; without this yield the loop would block and no progress could
            // be drawn.
            yield return WaitForEndOfFrame.Instance;
        }
        asyncLoad = null;
        yield return WaitForEndOfFrame.Instance;
    }
}
