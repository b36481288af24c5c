/// <summary>
/// Checks that one joystick at a time is registered as FloatingJoy.Instance, and that a later one
/// gives way to it. The registration is static and would outlive a test, so the constructor, which
/// xUnit runs before each test, clears the game statics.
/// </summary>
[Collection("Engine")]
public sealed class FloatingJoyTests
{
    public FloatingJoyTests() => GameStatics.ResetAll();

    private static FloatingJoy Joy(string name) => new GameObject(name, typeof(RectTransform)).AddComponent<FloatingJoy>();

    [Fact]
    public void FirstJoystick_RegistersItself_AndRemembersItsRectangle()
    {
        var joy = Joy("Joystick");
        Assert.Same(joy, FloatingJoy.Instance);
        Assert.Same(joy.transform, joy.RectTransform);
    }

    [Fact]
    public void SecondJoystick_RemovesItself_AndTheFirstStaysRegistered()
    {
        var first = Joy("Joystick");
        var second = Joy("Joystick 2");
        Assert.Same(second.transform, second.RectTransform);
        // The second component is still readable before this step; its removal is complete after
        // it.
        Engine.Step(1f / 60f);

        Assert.Same(first, FloatingJoy.Instance);
        // The engine's equality reports a removed component as null although the reference still
        // exists. That is why its gameObject can be read next, to show that only the component
        // went.
        Assert.True(second == null);
        Assert.False(second.gameObject == null);
        Assert.Null(second.gameObject.GetComponent<FloatingJoy>());
    }

    [Fact]
    public void Instance_IsClearedWithTheGameStatics()
    {
        Joy("Joystick");
        GameStatics.ResetAll();
        Assert.Null(FloatingJoy.Instance);
        var again = Joy("Joystick");
        Assert.Same(again, FloatingJoy.Instance);
    }
}
