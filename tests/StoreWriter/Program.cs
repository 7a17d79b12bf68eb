// Writes preferences in a loop and prints "ack <i>" once both writes of round i have returned.
// Engine.Tests kills it with SIGKILL mid-loop and checks that every acknowledged write survived.
// Usage: StoreWriter <data folder> <key prefix> [max rounds]
using System.Globalization;
using Engine;
using Engine.Storage;

if (args.Length < 2)
{
    Console.Error.WriteLine("usage: StoreWriter <data folder> <key prefix> [max rounds]");
    return 2;
}
// Acks own stdout; log lines go to stderr.
Log.ToConsole = false;
Log.Listener = (level, line) => Console.Error.WriteLine($"[{level}] {line}");

string prefix = args[1];
// Bounded so that an orphan whose test died does not write forever.
int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 100_000;
using var store = new PreferenceStore(args[0]);
if (!store.IsPersistent)
    return 3;
var output = Console.Out;
for (int i = 0; i < rounds; i++)
{
    store.SetInt(prefix + "k" + i, i);
    store.SetString(prefix + "s" + i, "value " + i);
    output.WriteLine("ack " + i);
}
return 0;
