using System.Globalization;
using Stormcover.Engine;

// Opens the store in the given directory and saves a rising counter, with values derived from
// it, until it is killed. "flushed N" is printed only after the save of N has returned.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Stormcover.StoreWriter DIR");
    return 2;
}

var log = new Logger();
var store = PreferenceStore.Open(args[0], log);
foreach (string line in log.Memory.Lines) Console.WriteLine("log: " + line);

int n = store.GetInt("counter", 0);
Console.WriteLine("start " + n.ToString(CultureInfo.InvariantCulture));
while (true)
{
    n++;
    store.SetInt("counter", n);
    store.SetFloat("third", n / 3f);
    store.SetString("text", new string('x', n % 5000));
    // Enough keys that a save takes long enough to be caught in the middle.
    for (int k = 0; k < 200; k++) store.SetInt(string.Create(CultureInfo.InvariantCulture, $"k{k}"), n + k);
    store.Flush();
    if (store.IsDirty)
    {
        Console.WriteLine("failed " + string.Join(" / ", log.Memory.Lines));
        return 1;
    }
    Console.WriteLine("flushed " + n.ToString(CultureInfo.InvariantCulture));
}
