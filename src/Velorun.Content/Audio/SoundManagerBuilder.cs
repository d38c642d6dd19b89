/*
 * Assembles the scene's audio object in one call: registers the game's sounds, creates an inactive
 * object, fills its sound manager with clips and bus levels, then activates it and returns the
 * manager. The sequence matters, because clips are looked up by name after registration and the
 * components must be complete before activation.
 */
using Velorun.Audio;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>Builds the scene's sound manager with every clip in its slot.</summary>
public static class SoundManagerBuilder
{
    /// <summary>
    /// Creates the "SoundManager" object under <paramref name="parent"/> (the level root, so the music switch and
    /// the game's pause messages reach it) with its clips set before it wakes.
    /// </summary>
    public static SoundManager Create(Transform? parent)
    {
        // Must come before the Get calls below, which look clips up by name.
        GameSounds.Register();
        var go = new GameObject("SoundManager");
        // Held inactive until every field is set, so start-up code in the added components doesn't
        // run against empty clip slots.
        go.SetActive(false);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        var manager = go.AddComponent<SoundManager>();
        manager.musicMainMenu = GameSounds.Get(GameSounds.MusicMenu);
        // World 0's track whichever level is being built, as Create takes no world index; another
        // world's music has to be assigned afterwards.
        manager.ingameMusic = GameSounds.Get(GameSounds.WorldMusicName(0));
        manager.click = GameSounds.Get(GameSounds.Click);
        manager.engineLoop = GameSounds.Get(GameSounds.EngineLoop);
        manager.pickupCoin = GameSounds.Get(GameSounds.PickupCoin);
        manager.bang = GameSounds.Get(GameSounds.Bang);
        manager.nitroStartClip = GameSounds.Get(GameSounds.NitroStart);
        manager.nitroBurnClip = GameSounds.Get(GameSounds.NitroBurn);
        manager.brakeSqueal = GameSounds.Get(GameSounds.BrakeSqueal);
        manager.slowMotionIn = GameSounds.Get(GameSounds.SlowMotionIn);
        manager.slowMotionOut = GameSounds.Get(GameSounds.SlowMotionOut);
        manager.rivalPass = GameSounds.Get(GameSounds.RivalPass);
        manager.reachedMileStone = GameSounds.Get(GameSounds.ReachedMileStone);
        manager.timeOutClip = GameSounds.Get(GameSounds.TimeOut);
        manager.metersGood = GameSounds.Get(GameSounds.MetersGood);
        manager.backToNormal = GameSounds.Get(GameSounds.BackToNormal);
        manager.missionCompleted = GameSounds.Get(GameSounds.MissionCompleted);
        manager.pickupBackwash = GameSounds.Get(GameSounds.PickupBackwash);
        // Clips are levelled through MixLevels.BeforeBus to allow for their bus, so these gains
        // must come from MixLevels too; a different number here would shift every sound on that
        // bus from its intended loudness.
        manager.musicLevel = MixLevels.Music;
        manager.engineLevel = MixLevels.Engine;
        manager.effectsLevel = MixLevels.Effects;
        manager.interfaceLevel = MixLevels.Interface;
        // Added before activation, so it wakes with the manager already filled.
        go.AddComponent<RivalPassCue>();
        go.SetActive(true);
        return manager;
    }
}
