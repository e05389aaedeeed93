using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>One of the four players of a match: slot 0 is the local player, slots 1–3 generated opponents.</summary>
public sealed class BattleUserData
{
    /// <summary>The avatar picture, or null (the screens show their default avatar).</summary>
    public Texture? avatar;
    /// <summary>The flag picture, or null.</summary>
    public Texture? countrySp;
    public string userName = "";
    /// <summary>"8888" for the local player, the slot number for an opponent, empty while the slot is not filled.</summary>
    public string id = "";
    public readonly CountryData countryData = new();
    public bool isDeath;
    public bool isAgain;
    public int score;
    public int winRate;

    public bool IsLocal => id == Core.GameConfig.myLocalId;

    /// <summary>Empties the entry. A downloaded avatar is released here; packaged flags stay in the resource cache, which owns them.</summary>
    public void Clear()
    {
        userName = "";
        id = "";
        isDeath = isAgain = false;
        score = winRate = 0;
        countryData.Clear();
        if (avatar is { } a && ownsAvatar) a.Dispose();
        avatar = null;
        ownsAvatar = false;
        countrySp = null;
    }

    private bool ownsAvatar;

    /// <summary>Sets a picture this entry owns (a downloaded avatar) or borrows (the sign-in's).</summary>
    public void SetAvatar(Texture? picture, bool owned)
    {
        if (avatar is { } old && ownsAvatar && !ReferenceEquals(old, picture)) old.Dispose();
        avatar = picture;
        ownsAvatar = owned && picture is not null;
    }
}
