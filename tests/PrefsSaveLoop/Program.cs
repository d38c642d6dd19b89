using Velorun.Engine;

// Saves the preference file at args[0] in a loop, printing each counter value once its save has returned.
// Every save is checkable on its own: the payload and the float follow from the counter.
Log.AddSink(new StderrLogSink(LogLevel.Warning));
var store = new FilePreferenceStore(args[0]);
var counter = store.TryGetInt("counter", out var stored) ? stored : 0;
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetString("payload", Payload(counter));
    store.SetFloat("half", counter * 0.5f);
    store.Save();
    Console.Out.WriteLine(counter);
    Console.Out.Flush();
}

static string Payload(int counter) => new((char)('a' + counter % 26), 50_000 + counter % 7919);
