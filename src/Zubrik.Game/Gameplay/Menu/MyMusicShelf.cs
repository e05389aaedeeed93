using System.Globalization;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The menu side of the player's own music, over the main view's "My music" tab: the add button,
/// the progress of an import, the hint on an empty tab, files dropped on the window, the chooser
/// and the question before a song is removed. It watches the import each frame and tells the
/// player when a song was added or could not be.
/// </summary>
public sealed partial class MyMusicShelf : Behaviour
{
    public const string EmptyHint = "Drop an audio file on the window, or press Add music";
    public const string FormatsHint = "MP3, OGG, WAV or FLAC · 20 seconds to 15 minutes";
    public const string IdleHint = "or drop a file on the window";
    public const string NoImportTip = "Your own music cannot be added in this version";
    public const string BusyTip = "Wait until the song being added is ready";
    public const string RemovedTip = "Removed";
    public const string NotRemovedTip = "That song could not be removed";
    public const float FailedTipSeconds = 4f;

    /// <summary>The import service; the main view hands it down (tests and previews give their own).</summary>
    public IMusicImport? Import { get; set; }

    /// <summary>Switches the main view to the mine tab, reloading it when asked.</summary>
    public Action<bool>? showMine;

    public Node? bar;
    public Node? progress;
    public RectLayout? progressFill;
    public Label? progressText;
    public Label? idleText;
    public Node? emptyHint;
    /// <summary>The percentage on the tab itself, shown while the import works and another tab is up.</summary>
    public Label? tabBadge;
    public MusicChooser? chooser;
    public Node? dialogParent;

    private ImportState lastState = ImportState.Idle;
    private bool primed;
    private bool mineShown;

    /// <summary>The open "remove?" question, or null.</summary>
    public RemoveQuestion? Question { get; private set; }

    /// <summary>The imported songs, newest first; none without an import service.</summary>
    public IReadOnlyList<SongData> Songs => Import?.Songs ?? [];

    /// <summary>Shows the shelf's parts on the mine tab and hides them on the others.</summary>
    public void ShowFor(int tab)
    {
        mineShown = tab == SongListView.MineTab;
        bar?.SetActive(mineShown);
        RefreshEmpty();
        if (Import is { } import) ShowStatus(import.Status);
    }

    /// <summary>Shows the mine tab and starts importing <paramref name="path"/>; tells the player why when it cannot.</summary>
    public bool StartImport(string path)
    {
        // The tab with the progress, or with what went wrong, comes up whatever happens next.
        showMine?.Invoke(false);
        var manager = UIManager.Instance;
        if (Import is not { } import)
        {
            manager.ShowTip(NoImportTip, FailedTipSeconds);
            return false;
        }
        if (import.Status.State == ImportState.Working || !import.Start(path))
        {
            manager.ShowTip(BusyTip, FailedTipSeconds);
            return false;
        }
        // Watched from here on, even when the import finishes before the next frame looks.
        primed = true;
        lastState = ImportState.Working;
        ShowStatus(import.Status);
        return true;
    }

    public void AddMusicClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (Import is null)
        {
            UIManager.Instance.ShowTip(NoImportTip, FailedTipSeconds);
            return;
        }
        chooser?.Open();
    }

    protected override void Update()
    {
        var dropped = Host.Input.DroppedFiles;
        // One song at a time: the first file dropped is the one added.
        if (dropped.Count > 0) StartImport(dropped[0]);
        if (Import is not { } import) return;
        var status = import.Status;
        if (!primed)
        {
            // An import that ended before the menu opened is not news.
            primed = true;
            lastState = status.State;
        }
        if (lastState == ImportState.Working && status.State == ImportState.Done) Added(status);
        else if (lastState == ImportState.Working && status.State == ImportState.Failed)
            UIManager.Instance.ShowTip(string.IsNullOrWhiteSpace(status.Message) ? "That file could not be added" : status.Message, FailedTipSeconds);
        lastState = status.State;
        ShowStatus(status);
    }

    private void Added(ImportStatus status)
    {
        var name = status.Song?.SongName;
        UIManager.Instance.ShowTip(string.IsNullOrWhiteSpace(name) ? "Added" : $"Added “{name}”");
        if (mineShown) showMine?.Invoke(true);
        RefreshEmpty();
    }

    private void ShowStatus(ImportStatus status)
    {
        var working = status.State == ImportState.Working;
        progress?.SetActive(working);
        idleText?.Node.SetActive(!working);
        tabBadge?.Node.Parent?.SetActive(working && !mineShown);
        if (!working) return;
        var p = double.IsFinite(status.Progress) ? Math.Clamp(status.Progress, 0, 1) : 0;
        if (progressFill is not null) progressFill.AnchorMax = new System.Numerics.Vector2((float)p, 1);
        var percent = ((int)Math.Round(p * 100)).ToString(CultureInfo.InvariantCulture) + " %";
        if (tabBadge is not null) tabBadge.Text = percent.Replace(" ", "", StringComparison.Ordinal);
        if (progressText is not null) progressText.Text = string.IsNullOrWhiteSpace(status.Message) ? percent : status.Message + "  " + percent;
    }

    private void RefreshEmpty() => emptyHint?.SetActive(mineShown && Songs.Count == 0);

    /// <summary>Asks whether to remove <paramref name="song"/>; the answer removes it or leaves everything as it was.</summary>
    public void AskRemove(SongData song)
    {
        ArgumentNullException.ThrowIfNull(song);
        Question?.Close();
        if (dialogParent is null) return;
        Question = RemoveQuestion.Open(dialogParent, song, yes =>
        {
            Question = null;
            if (yes) Remove(song);
        });
    }

    private void Remove(SongData song)
    {
        if (Import?.Remove(song) != true)
        {
            UIManager.Instance.ShowTip(NotRemovedTip, FailedTipSeconds);
            return;
        }
        UIManager.Instance.ShowTip(RemovedTip);
        if (mineShown) showMine?.Invoke(true);
        RefreshEmpty();
    }

    // Leaving the menu (a run, a full-screen panel) closes what was open over it and gives the back key back.
    protected override void OnDisable()
    {
        Question?.Close();
        if (chooser is { Node.ActiveSelf: true }) chooser.Close();
    }
}
