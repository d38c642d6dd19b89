namespace Velorun.Engine;

/// <summary>A system stepped inside each fixed step, after FixedUpdate (physics).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float dt);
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

/// <summary>Draws the frame; the desktop backend implements it, headless runs have none.</summary>
public interface IRenderer
{
    void Render();
}
