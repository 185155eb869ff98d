using System.Diagnostics;
using System.Globalization;
using Shamble.Platform.Storage;

// Usage: StoreKillProbe <folder> <key> <value>
//        StoreKillProbe <folder> --batch <value> <keys> <kill after this many sets, or -1 to kill after the commit>
// Sets the key (or the keys "Key0".."KeyN-1", all to the value, in one batch) and kills its own
// process, so a test can look at what the store kept.
var store = SettingsStore.Open(args[0]);
if (args[1] == "--batch")
{
    int value = int.Parse(args[2], CultureInfo.InvariantCulture);
    int keys = int.Parse(args[3], CultureInfo.InvariantCulture);
    int killAfter = int.Parse(args[4], CultureInfo.InvariantCulture);
    store.WriteBatch(batch =>
    {
        for (int i = 0; i < keys; i++)
        {
            if (i == killAfter)
                Process.GetCurrentProcess().Kill();
            batch.SetInt("Key" + i.ToString(CultureInfo.InvariantCulture), value);
        }
    });
}
else
{
    store.SetInt(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
}
Console.Out.Flush();
Process.GetCurrentProcess().Kill();
return 1;
