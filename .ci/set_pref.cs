#:project ../src/Zubrik.Engine/Zubrik.Engine.csproj
// Sets whole-number preferences in a data folder's store, through the game's own store:
//   dotnet run .ci/set_pref.cs -- DATA_DIR/prefs.db KEY=VALUE...
// CI uses it to give a profile coins before a scripted run that buys a revival.
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Engine;

if (args.Length < 2)
{
    Console.Error.WriteLine("usage: set_pref.cs PREFS_DB KEY=VALUE...");
    return 2;
}
var pairs = new List<(string Key, int Value)>();
foreach (var a in args[1..])
{
    var eq = a.IndexOf('=');
    if (eq <= 0 || !int.TryParse(a[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
    {
        Console.Error.WriteLine($"set_pref.cs: {a} is not KEY=WHOLE_NUMBER");
        return 2;
    }
    pairs.Add((a[..eq], v));
}
using var store = SqlitePreferenceStore.Open(args[0], NullLogger.Instance);
if (!store.IsPersistent)
{
    Console.Error.WriteLine($"set_pref.cs: {args[0]} cannot be written");
    return 1;
}
foreach (var (key, value) in pairs)
{
    store.SetInt(key, value);
    Console.WriteLine($"{key} = {store.GetInt(key)}");
}
return 0;
