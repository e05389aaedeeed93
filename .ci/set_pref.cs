#:project ../src/Zubrik.Engine/Zubrik.Engine.csproj
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Engine;
using var store = SqlitePreferenceStore.Open(args[0], NullLogger.Instance);
store.SetInt(args[1], int.Parse(args[2]));
Console.WriteLine($"{args[1]} = {store.GetInt(args[1])}");
