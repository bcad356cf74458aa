using Croc.Platform;
using Croc.Platform.Storage;

// Writes to a settings store in a loop and reports each write after it returned, until it is killed.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Croc.StoreWriter STORE_FILE");
    return 2;
}
var log = new Log { Listener = (_, m) => Console.Error.WriteLine(m) };
SettingsStore store = SettingsStore.Open(args[0], log);
int start = store.GetInt("counter", 0);
using var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
for (int i = start + 1; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("note" + (i % 7), "value " + i + new string('x', i % 300));
    stdout.WriteLine(i);
}
