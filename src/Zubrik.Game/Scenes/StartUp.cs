using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.Scenes;

/// <summary>
/// What every start of the game runs before the first scene shows, in the order the boot scene
/// and the first screen run it: the main-thread queue, the hosted services (ads, cross-promotion,
/// social login), the player's profile, which on the very first start stores the starting
/// energy, volumes, themes and skin, the save game's sync, and the battle's players (with the country detection).
/// </summary>
public static class StartUp
{
    /// <summary>Runs the start-up steps on <paramref name="host"/>; running them again changes nothing.</summary>
    public static void Run(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!ReferenceEquals(EngineHost.Current, host)) throw new InvalidOperationException("Start-up runs on the current host.");
        Loom.Initialize();
        PanelTemplates.Register(host.Resources);
        // The ad service must be up before anything asks for a video: its first ad takes a while to load.
        SDKManager.InitSingletons();
        // A results booking cut short by a kill lands before anything reads or spends the profile.
        ResultJournal.RecoverPending();
        PlayerLocalData.InitData();
        // The save is written from the profile as it stands now and synced with the account server, once per host.
        if (SaveManager.Existing is null) SaveManager.Instance.GetGameDataFromHttp();
        // The battle's players are made once per start; while no country is stored, it is asked for now.
        _ = BattleManager.Instance;
    }
}
