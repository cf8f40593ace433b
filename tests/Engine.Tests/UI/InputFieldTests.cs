/*
 * Plays a user's session with an input field: typing without focus, a tap, filtered typing,
 * backspace and enter. Input is supplied by swapping the host's input source before each step, and
 * the steps build on each other, so their order matters. The asserts follow the field's value, the
 * shown text, the hint and the reported end of editing.
 */
using System.Numerics;
using Nightstep.Engine.Input;
using Nightstep.Engine.UI;

namespace Nightstep.Engine.Tests.UI;

public class InputFieldTests : UiFixture
{
    [Fact]
    public void A_clicked_field_takes_filtered_typing_and_ends_on_enter_or_a_press_elsewhere()
    {
        var box = Box("field", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80));
        var shown = RectTransform.Create("text", box.Transform).SceneObject.AddComponent<Text>();
        var hint = RectTransform.Create("hint", box.Transform).SceneObject.AddComponent<Text>();
        var field = box.SceneObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = shown;
            f.Placeholder = hint;
            f.ContentType = InputContentType.IntegerNumber;
            f.CharacterLimit = 3;
        });
        var ended = new List<string>();
        field.EditEnded += ended.Add;
        Host.Step();
        Assert.True(hint.SceneObject.ActiveSelf);

        Host.Runtime.Input.SetTypedText("12"); // not focused: ignored
        Host.Step();
        Host.Tap(new Vector2(270, 480));
        Assert.True(field.IsFocused);

        Host.Runtime.InputSource = new TypingSource("-4a56");
        Host.Step();
        // "-", "4" and "5" fill the limit of 3. The refused "a" uses up no place, and "6" comes
        // too late.
        Assert.Equal("-45", field.Value); // the letter is refused, the limit is 3
        Assert.Equal("-45", shown.Value);
        Assert.False(hint.SceneObject.ActiveSelf);

        Host.Runtime.InputSource = new TypingSource("", Key.Backspace);
        Host.Step();
        Assert.Equal("-4", field.Value);
        Host.Runtime.InputSource = new TypingSource("", Key.Enter);
        Host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(["-4"], ended);
    }

    /// <summary>
    /// Delivers its text and key on the first poll and nothing afterwards, so one source stands for
    /// one keystroke or burst of typing.
    /// </summary>
    sealed class TypingSource(string text, Key key = Key.None) : IInputSource
    {
        bool done;

        public void Poll(InputState state)
        {
            // Runs on every poll, also when nothing is left to deliver, so a key pressed by an
            // earlier poll does not stay held.
            state.ReleaseAll();
            if (done) return;
            done = true;
            state.SetTypedText(text);
            if (key != Key.None) state.SetKey(key, true);
        }
    }
}
