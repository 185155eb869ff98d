using System.Diagnostics;
using System.Globalization;
using Shamble.Platform.Storage;

// Usage: StoreKillProbe <folder> <key> <value>
var store = SqliteSettingsStore.Open(args[0]);
store.SetInt(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
Console.Out.Flush();
Process.GetCurrentProcess().Kill();
return 1;
