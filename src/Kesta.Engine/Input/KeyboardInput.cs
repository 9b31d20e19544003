using Kesta.Engine.Platform;

namespace Kesta.Engine.Input;

/// <summary>
/// The keyboard's text input of the current frame, in the order it arrived: typed characters and editing keys. The
/// backend fills it while polling, tests fill it between frames; the selected text field reads it during the frame,
/// and it is emptied at the end of every frame.
/// </summary>
public sealed class KeyboardInput
{
    private readonly List<KeyStroke> strokes = new();

    public static KeyboardInput For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var input = runtime.GetService<KeyboardInput>();
        if (input is null)
        {
            input = new KeyboardInput();
            runtime.SetService(input);
            runtime.AddPhaseHook(FramePhase.EndOfFrame, input.strokes.Clear);
        }
        return input;
    }

    public IReadOnlyList<KeyStroke> Strokes => strokes;

    /// <summary>Adds each character of <paramref name="text"/> as typed.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text) strokes.Add(new KeyStroke(c, TextKey.None, false));
    }

    public void Press(TextKey key, bool shift = false)
    {
        if (key != TextKey.None) strokes.Add(new KeyStroke('\0', key, shift));
    }
}
