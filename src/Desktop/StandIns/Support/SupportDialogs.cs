using Engine;
using Engine.Rendering;

namespace Desktop.StandIns.Support;

/// <summary>
/// The pop-up and the quit dialog as the makers' native plug-ins draw them, built here for the support
/// plug-in and the mediation plug-in alike; each answers once with the code of what was pressed.
/// </summary>
public static class SupportDialogs
{
    /// <summary>Code of the second (negative) button of a pop-up.</summary>
    public const int CancelCode = -99;

    /// <summary>Code of the escape (back) key in a pop-up and in the quit dialog.</summary>
    public const int BackKeyCode = -1;

    /// <summary>
    /// A pop-up from the Java arguments (title, message, positive button, then the optional negative and
    /// neutral buttons): the positive answers 1, the negative <see cref="CancelCode"/>, the neutral 0.
    /// </summary>
    public static DialogOverlay ShowPopup(EngineRuntime runtime, object?[] args, Action<int> answer)
    {
        var buttons = new List<DialogButton> { new((string?)args[2] ?? "", 1, Main: true) };
        if (args.Length > 3)
            buttons.Add(new DialogButton((string?)args[3] ?? "", CancelCode));
        if (args.Length > 4)
            buttons.Add(new DialogButton((string?)args[4] ?? "", 0));
        return Show(runtime, new DialogOverlay(runtime, (string?)args[0] ?? "", (string?)args[1] ?? "", buttons, BackKeyCode, answer));
    }

    /// <summary>The quit dialog in the player's language: "continue" (the larger, with a play sign) answers 0, "exit" (with a door) 1.</summary>
    public static DialogOverlay ShowQuit(EngineRuntime runtime, int systemLanguage, Action<int> answer)
    {
        var texts = QuitDialogTexts.For(systemLanguage);
        return Show(runtime, new DialogOverlay(runtime, texts.Title, texts.Message,
            [new DialogButton(texts.Continue, 0, Main: true, CanvasIcon.Play), new DialogButton(texts.Exit, 1, Icon: CanvasIcon.Door)], BackKeyCode, answer));
    }

    private static DialogOverlay Show(EngineRuntime runtime, DialogOverlay dialog)
    {
        runtime.ShowOverlay(dialog);
        return dialog;
    }
}
