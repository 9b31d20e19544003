/*
 * Types into an input field and checks its text, caret, focus and events. MakeField builds the
 * field with its text and placeholder children, and Type queues characters and keys and then runs
 * one step that applies them. A field takes typing only while it has focus, so a test clicks it or
 * activates it first.
 */
using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Tests.UI;

public sealed class InputFieldTests : UiFixture
{
    private static readonly Vector2 Centre = new(540, 1200);

    /// <summary>
    /// Builds a field of 400 by 60 at Centre. The two child texts take no raycasts, so a click hits
    /// the box that carries the field. A limit of 0 means no limit.
    /// </summary>
    private InputField MakeField(InputContentType type, int limit = 0)
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var box = Add<Image>(canvas, "field", new Vector2(400, 60));
        var text = Add<Text>(box, "text", new Vector2(380, 50));
        text.RaycastTarget = false;
        var hint = Add<Text>(box, "placeholder", new Vector2(380, 50));
        hint.RaycastTarget = false;
        hint.Text = "Enter a number";
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = type;
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>
    /// Text and keys go into the same step and the text is applied first: "hello" with two Left
    /// keys leaves the caret at 5 - 2 = 3.
    /// </summary>
    private void Type(string text, params TextKey[] keys)
    {
        var keyboard = KeyboardInput.For(Runtime);
        keyboard.Type(text);
        foreach (var k in keys) keyboard.Press(k);
        Runtime.Step();
    }

    [Fact]
    public void An_integer_field_refuses_letters_and_honours_the_character_limit()
    {
        var field = MakeField(InputContentType.IntegerNumber, limit: 4);
        var changes = new List<string>();
        field.ValueChanged.AddListener(changes.Add);
        Type("12");                                     // not selected yet: ignored
        Assert.Equal("", field.Text);

        Click(Centre);
        Assert.True(field.IsFocused);
        Type("-1a2b.3");
        // The letters and the point are dropped one by one, not the whole input. The minus sign
        // counts towards the limit of four.
        Assert.Equal("-123", field.Text);
        Type("45");                                    // at the limit of four
        Assert.Equal("-123", field.Text);
        // One event is raised per accepted character, and none for refused ones.
        Assert.Equal(["-", "-1", "-12", "-123"], changes);
        Assert.False(field.Placeholder!.Enabled);

        field.Text = "98x7654";                        // a script's text is filtered the same way
        Assert.Equal("9876", field.Text);
    }

    /// <summary>
    /// A decimal field keeps the first point and a minus sign only at the front, so "-3.1.4x" loses
    /// its second point and its letter. Standard text drops the tab.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.DecimalNumber, "-3.1.4x", "-3.14")]
    [InlineData(InputContentType.DecimalNumber, "1-2", "12")]
    [InlineData(InputContentType.Standard, "Hi there!\t", "Hi there!")]
    public void Content_types_keep_only_what_they_accept(InputContentType type, string typed, string kept)
    {
        var field = MakeField(type);
        field.ActivateInputField();
        Type(typed);
        Assert.Equal(kept, field.Text);
    }

    [Fact]
    public void Editing_keys_move_the_caret_select_delete_and_submit()
    {
        var field = MakeField(InputContentType.Standard);
        string? submitted = null;
        field.Submitted.AddListener(t => submitted = t);
        field.ActivateInputField();
        Type("hello", TextKey.Left, TextKey.Left);
        Assert.Equal(3, field.CaretPosition);
        var keyboard = KeyboardInput.For(Runtime);
        keyboard.Press(TextKey.Home, shift: true);
        Runtime.Step();
        Assert.Equal("hel", field.SelectedText);
        // The typed letter replaces the selected "hel", giving "Jlo"; End and Backspace then
        // remove the last letter.
        Type("J", TextKey.End, TextKey.Backspace);
        Assert.Equal("Jl", field.Text);
        // Enter submits the text and also ends editing, so both the focus and the event system's
        // selection are cleared.
        Type("", TextKey.Enter);
        Assert.Equal("Jl", submitted);
        Assert.False(field.IsFocused);
        Assert.Null(EventSystem.Current!.CurrentSelected);
    }

    [Fact]
    public void A_press_elsewhere_leaves_the_field_and_typing_then_goes_nowhere()
    {
        var field = MakeField(InputContentType.Standard);
        Click(Centre);
        Type("ab");
        // 500 px away there is nothing to hit, and a press on empty space still takes the focus.
        // The text typed so far is kept.
        Click(Centre + new Vector2(0, 500));
        Assert.False(field.IsFocused);
        Type("cd");
        Assert.Equal("ab", field.Text);
        Assert.Throws<ArgumentOutOfRangeException>(() => field.CharacterLimit = -1);
    }
}
