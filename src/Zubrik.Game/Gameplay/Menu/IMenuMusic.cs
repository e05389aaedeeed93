namespace Zubrik.Gameplay;

/// <summary>The main view's own music, which a card's preview pauses and gives back.</summary>
public interface IMenuMusic
{
    void StopMusic();

    void PlayMusic();
}
