using System.Numerics;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

/// <summary>
/// "Remove this song?" before one of the player's own songs is deleted: Remove answers yes; Keep,
/// the close button and the back key answer no. It answers once and then is gone.
/// </summary>
public sealed class RemoveQuestion : Behaviour
{
    public const string Title = "Remove song?";
    public const string YesText = "Remove";
    public const string NoText = "Keep";

    private readonly OverlayBack back = new();
    private Action<bool>? answer;

    public Label? questionText;

    /// <summary>The question about <paramref name="song"/> over <paramref name="parent"/>; <paramref name="answered"/> hears the answer.</summary>
    public static RemoveQuestion Open(Node parent, SongData song, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(song);
        var dialog = UiKit.Dialog(parent, Title, new Vector2(600, 560));
        dialog.Root.Name = "RemoveQuestion";
        var question = dialog.Root.AddComponent<RemoveQuestion>();
        question.answer = answered;
        dialog.Close.OnClick.AddListener(question.NoClick);
        var text = UiKit.Text(dialog.Content, "Text", Text(song), TextStyle.Body with { Color = Palette.Ink });
        text.Node.GetComponent<RectLayout>()!.Stretch();
        text.Wrap = true;
        question.questionText = text;
        var no = UiKit.Button(dialog.Buttons, "NoBtn", NoText, ButtonStyle.Quiet with { FontSize = 34f }, new Vector2(230, 96), new Vector2(0f, 0.5f));
        no.OnClick.AddListener(question.NoClick);
        var yes = UiKit.Button(dialog.Buttons, "YesBtn", YesText, ButtonStyle.Danger with { FontSize = 34f }, new Vector2(230, 96), new Vector2(1f, 0.5f));
        yes.OnClick.AddListener(question.YesClick);
        question.back.Take(question.NoClick);
        return question;
    }

    public static string Text(SongData song) => $"“{song.SongName}” and its best score will be deleted from your music.";

    public void YesClick() => Answer(true);

    public void NoClick() => Answer(false);

    /// <summary>Closes without removing anything.</summary>
    public void Close() => Answer(false);

    private void Answer(bool yes)
    {
        if (answer is not { } reply) return;
        answer = null;
        back.Release();
        Destroy(Node);
        reply(yes);
    }

    protected override void OnDestroy()
    {
        back.Release();
        answer = null;
    }
}
