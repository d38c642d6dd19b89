using Velorun.Engine;
using Velorun.Replays;
using Velorun.Track;

namespace Velorun.Race;

/// <summary>
/// The pre-run screen's component. Its play button is the one way into a race: it loads the selected world and,
/// once the world is in place, makes the garage's car the player car and starts the ready-go sequence.
/// </summary>
public class GameInitializer : Behaviour
{
    public const string VEH_SHADOW = "veh_shadow";
    public const string LEVEL_ID_KEY = "LevelID";

    public GameObject? Garage;
    public GameObject? DRIVECITY;
    public GameObject? Level38;
    public GameObject? InfoMissions;
    public GameObject[] Levels = Array.Empty<GameObject>();

    protected override void OnEnable() => OnClickedPlay();

    public void OnClickedPlayrace()
    {
        var run = GamePlay.Instance!;
        run.ReactivatePlayer();
        run.ResetNearMiss();
        run.OnResetGameplayTime();
        run.LoadNewLevel(false);
    }

    public void LevelLoaded()
    {
        var run = GamePlay.Instance!;
        var car = GameCore.Instance!.selectedCar!;
        // The run starts here, seeded and on its tape: what came before (menus, earlier runs) does not reach it.
        RunTaping.RunBegins(car);
        RaceHooks.Screens?.ShowPlayModeScreen();
        // Racing first, so that Start is always a real change and its reset broadcasts always run.
        run.ChangeState(GamePlay.GameplayStates.Racing);
        run.ChangeState(GamePlay.GameplayStates.Start);
        ActivatePlayer(car, true);
        run.CreatePlayerCarByRef(car);
        run.ChangeState(GamePlay.GameplayStates.ReadyToRace);
        // With a 3-2-1 the race waits for it, which starts once the ready-go sequence has set the run up.
        if (!run.WantsCountdown)
        {
            run.ChangeState(GamePlay.GameplayStates.Racing);
        }
        GoNow();
    }

    public void GoNow()
    {
        RaceHooks.Hud?.NowStartGame();
        GamePlay.Instance!.StartReadyGoSequence();
        GameObject.SetActive(false);
    }

    /// <summary>Makes a car (or a car template, and so every copy of it) the driveable player car, or not.</summary>
    public void ActivatePlayer(GameObject playerRef, bool activate)
    {
        playerRef.SetActive(activate);
        playerRef.Tag = activate ? GameCore.PLAYER : Tags.Untagged;
        if (playerRef.GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = activate;
        }
        if (playerRef.GetComponent<EndlessPlayer>() is { } runner)
        {
            runner.Enabled = activate;
        }
        if (playerRef.GetComponent<PlayerSounds>() is { } sounds)
        {
            sounds.Enabled = activate;
        }
        var shadowObject = playerRef.Transform.Find(VEH_SHADOW);
        if (shadowObject?.GetComponent<PlayerShadow>() is { } shadow)
        {
            shadow.Enabled = activate;
            var p = shadowObject.LocalPosition;
            shadowObject.LocalPosition = new System.Numerics.Vector3(p.X, shadow.shadowVerticalOffset, p.Z);
        }
    }

    public void OnClickedPlay()
    {
        Garage?.SetActive(false);
        DRIVECITY?.SetActive(true);
        Level38?.SetActive(true);
    }

    public void OnClickedGarage()
    {
        DRIVECITY?.SetActive(false);
        Garage?.SetActive(true);
        Level38?.SetActive(true);
    }

    public void CloseInfoMissions() => InfoMissions?.SetActive(false);

    /// <summary>Shows only the level entry stored under "LevelID".</summary>
    public void Level()
    {
        for (var i = 0; i < Levels.Length; i++)
        {
            Levels[i]?.SetActive(false);
        }
        var index = PlayerPrefs.GetInt(LEVEL_ID_KEY, 0);
        if (index >= 0 && index < Levels.Length)
        {
            Levels[index]?.SetActive(true);
        }
    }
}
