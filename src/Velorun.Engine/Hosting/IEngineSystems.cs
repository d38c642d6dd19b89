namespace Velorun.Engine;

/// <summary>A system stepped inside each fixed step, after FixedUpdate (physics).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float dt);
}

/// <summary>
/// Run as each fixed step begins, before any FixedUpdate: where what the player did between steps enters the game,
/// so every step sees it whatever the frame rate.
/// </summary>
public interface IFixedStepInput
{
    void BeginFixedStep();
}

/// <summary>A system run once a frame right after input is read, before the fixed steps (pointer routing).</summary>
public interface IInputSystem
{
    void ProcessInput();
}

/// <summary>A system ticked once a frame after LateUpdate (audio, particles).</summary>
public interface IFrameSystem
{
    void Tick(float deltaTime, float unscaledDeltaTime);
}

/// <summary>
/// A system whose objects are drawn somewhere other than where the game logic keeps them: the physics draws each
/// body blended between its last two steps. The host puts them at their drawn place around the frame's drawing.
/// </summary>
public interface IDrawnPoseSystem
{
    /// <summary>Moves the objects to where they are drawn at <paramref name="stepFraction"/> of the way to the next step.</summary>
    void BeginDraw(float stepFraction);

    /// <summary>Puts them back where the game logic left them.</summary>
    void EndDraw();
}

/// <summary>Draws the frame; the desktop backend implements it, headless runs have none.</summary>
public interface IRenderer
{
    void Render();
}
