namespace Zubrik.UI;

/// <summary>
/// The song list the main view shows under its tabs. The main view builds the template registered
/// as <see cref="TemplatePath"/> inside its list area and talks to the first component under that
/// area that implements this; without one the area stays empty.
/// </summary>
public interface ISongList
{
    /// <summary>The template the main view instantiates in its list area when it is registered.</summary>
    public const string TemplatePath = UIManager.uiPath + "SongListView";

    /// <summary>Fills the list with tab <paramref name="tab"/>: 0 new, 1 all, 2 hot, 3 favourites, 4 the player's own songs.</summary>
    void ReloadData(int tab);

    /// <summary>Brings the shown cards' play buttons up to date (after a run, an unlock or a purchase).</summary>
    void RefreshItems();

    /// <summary>Stops every card's preview.</summary>
    void StopAllItemListen();
}
