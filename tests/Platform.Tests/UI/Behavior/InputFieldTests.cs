/*
 * Drives an InputField through simulated clicks and keystrokes and checks its text, focus and
 * events. The base class resets the engine before the constructor builds the field, and xUnit
 * makes a new instance per test, so both event logs start empty. Input is queued first and takes
 * effect when the engine steps a frame, so the helpers pair the two.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class InputFieldTests : UiTest
{
    private readonly InputField _field;
    private readonly List<string> _changes = new();
    private readonly List<string> _ends = new();

    public InputFieldTests()
    {
        var canvas = Ui.Canvas();
        var bg = Ui.Panel("Level Field", canvas.transform, Vector2.Zero, new Vector2(300, 60));
        var label = Ui.Box("Text", bg.transform, Vector2.Zero, new Vector2(280, 50)).gameObject.AddComponent<Text>();
        var hint = Ui.Box("Placeholder", bg.transform, Vector2.Zero, new Vector2(280, 50)).gameObject.AddComponent<Text>();
        hint.text = "Level…";
        _field = bg.gameObject.AddComponent<InputField>();
        _field.textComponent = label;
        _field.placeholder = hint;
        _field.onValueChanged.AddListener(_changes.Add);
        _field.onEndEdit.AddListener(_ends.Add);
        // Canvas y points up and screen y down, so -400 here is screen y 640 + 400 = 1040, where
        // the press outside the field lands.
        Ui.Panel("Elsewhere", canvas.transform, new Vector2(0, -400), new Vector2(100, 100));
    }

    private static void Type(string s)
    {
        Input.TypeText(s);
        Engine.Step(Ui.Frame);
    }

    /// <summary>
    /// The release gets its own frame, so a later call for the same key counts as a new press.
    /// </summary>
    private static void Key(KeyCode k)
    {
        Input.SetKey(k, true);
        Engine.Step(Ui.Frame);
        Input.SetKey(k, false);
        Engine.Step(Ui.Frame);
    }

    [Fact]
    public void Typing_EditsText_AndEnterEndsTheEdit()
    {
        Type("9");
        Assert.Equal("", _field.text);           // not focused yet
        Ui.Click(360, 640);
        Assert.True(_field.isFocused);
        Assert.True(_field.placeholder.enabled);
        Type("12");
        Type("3");
        Assert.Equal("123", _field.text);
        Assert.Equal("123", _field.textComponent.text);
        Assert.False(_field.placeholder.enabled);
        // A backspace key press and a typed "\b" each remove one character: "123" to "12" to "1".
        Key(KeyCode.Backspace);
        Type("\b");
        Assert.Equal("1", _field.text);
        Key(KeyCode.Return);
        Assert.False(_field.isFocused);
        Assert.Equal(new[] { "1" }, _ends);
        // Changes are reported per typed batch, not per character: "12" arrives as one entry. The
        // "9" typed before focus left no trace.
        Assert.Equal(new[] { "12", "123", "12", "1" }, _changes);
        Type("7");
        Assert.Equal("1", _field.text);
    }

    [Fact]
    public void PressElsewhere_EndsTheEdit()
    {
        Ui.Click(360, 640);
        Type("5");
        Ui.Click(360, 1040);
        Assert.False(_field.isFocused);
        Assert.Equal(new[] { "5" }, _ends);
    }

    /// <summary>
    /// A limit of 0 means no limit, as the five characters of the first case show. The integer case
    /// keeps a minus sign at the start and drops letters and the later minus.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "a-1b2", "a-1b2")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-a1b2-", "-12")]
    [InlineData(InputField.ContentType.Standard, 3, "abcdef", "abc")]
    public void Typing_RespectsContentTypeAndLimit(InputField.ContentType type, int limit, string typed, string expected)
    {
        _field.contentType = type;
        _field.characterLimit = limit;
        Ui.Click(360, 640);
        Type(typed);
        Assert.Equal(expected, _field.text);
    }
}
