using Velorun.Engine;

namespace Velorun.Game.Tests.Race;

/// <summary>Writes the run messages it hears into a shared list, prefixed by its label.</summary>
public class MessageRecorder : Behaviour
{
    public string Label = "";
    public List<string> Calls = new();

    public void OnGameover() => Calls.Add(Label + ":OnGameover");

    public void OnStartGame() => Calls.Add(Label + ":OnStartGame");

    public void OnChangePlayerCar() => Calls.Add(Label + ":OnChangePlayerCar");

    public void PlayerIsDead() => Calls.Add(Label + ":PlayerIsDead");

    public void PlayerIsResurrected() => Calls.Add(Label + ":PlayerIsResurrected");

    public void OnPause() => Calls.Add(Label + ":OnPause");

    public void OnResume() => Calls.Add(Label + ":OnResume");
}
