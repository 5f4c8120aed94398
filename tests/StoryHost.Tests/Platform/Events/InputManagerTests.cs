/*
 * Checks the frame-by-frame state that the static Input class reports for a scripted source. The
 * source is attached to the engine in the constructor, and a change made on it becomes visible
 * with the next step. Down, up, typed text and wheel movement belong to a single frame, while held
 * state lasts until it is released, so each test steps between its assertions.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;

namespace StoryHost.Tests.Platform.Events;

public class InputManagerTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly ScriptedInputSource _source = new();

    public InputManagerTests() => InputManager.For(_t.Engine).Source = _source;
    public void Dispose() => _t.Dispose();

    [Fact]
    public void KeysAndButtonsGoDownAndUpForOneFrameEach()
    {
        _source.HoldKey(KeyCode.BackQuote).PressAt(new Vector2(5, 5));
        _t.Step();
        Assert.True(Input.GetKeyDown(KeyCode.BackQuote) && Input.GetKey(KeyCode.BackQuote) && !Input.GetKeyUp(KeyCode.BackQuote));
        // One press shows up both as mouse button 0 and as the key Mouse0, and it counts for
        // anyKeyDown.
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetKeyDown(KeyCode.Mouse0) && Input.anyKeyDown);
        _t.Step();
        Assert.False(Input.GetKeyDown(KeyCode.BackQuote) || Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKey(KeyCode.BackQuote) && Input.GetMouseButton(0) && Input.anyKey);
        _source.ReleaseKey(KeyCode.BackQuote).Release();
        _t.Step();
        Assert.True(Input.GetKeyUp(KeyCode.BackQuote) && Input.GetMouseButtonUp(0));
        Assert.False(Input.GetKey(KeyCode.BackQuote) || Input.anyKey);
        _t.Step();
        Assert.False(Input.GetKeyUp(KeyCode.BackQuote) || Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void ThePrimaryButtonPlaysATouch()
    {
        var phases = new List<(TouchPhase, Vector2)>();
        void Frame()
        {
            _t.Step();
            // Frames without a touch add nothing, so the last call, one frame after the release,
            // must leave the list at four entries.
            if (Input.touchCount > 0) phases.Add((Input.GetTouch(0).phase, Input.GetTouch(0).deltaPosition));
        }
        _source.PressAt(new Vector2(10, 10));
        Frame();
        _source.MoveTo(new Vector2(15, 10));
        Frame();
        // No input changed since the move, so this frame reports Stationary with a zero delta.
        Frame();
        _source.Release();
        Frame();
        Frame();
        Assert.Equal(new[]
        {
            (TouchPhase.Began, Vector2.zero), (TouchPhase.Moved, new Vector2(5, 0)),
            (TouchPhase.Stationary, Vector2.zero), (TouchPhase.Ended, Vector2.zero),
        }, phases);
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void TypingAndTheWheelLastOneFrame()
    {
        // Two scrolls before one step are added together, giving (0, 2) for that frame.
        _source.Type("你好a").Scroll(new Vector2(0, 1)).Scroll(new Vector2(0, 1));
        _t.Step();
        Assert.Equal("你好a", Input.inputString);
        Assert.Equal(new Vector2(0, 2), Input.mouseScrollDelta);
        _t.Step();
        Assert.Equal("", Input.inputString);
        Assert.Equal(Vector2.zero, Input.mouseScrollDelta);
    }

    [Fact]
    public void TheShakeKeyShakesTheAcceleration()
    {
        _t.Step();
        // At rest the acceleration has length 1; squaring it avoids the root and gives the same
        // value.
        Assert.Equal(1f, Input.acceleration.sqrMagnitude, 3);
        _source.HoldKey(KeyCode.F8);
        var seen = new List<Vector3>();
        for (var i = 0; i < 4; i++) { _t.Step(); seen.Add(Input.acceleration); }
        // Every shaken frame must be well above rest, with a squared length over 3 against 1, and
        // the first two must differ, so a constant push would fail.
        Assert.All(seen, a => Assert.True(a.sqrMagnitude > 3));
        Assert.NotEqual(seen[0], seen[1]);
        // Once the key is released, the acceleration is exactly the tilt that was set, with
        // nothing left over from the shaking.
        _source.Tilt = new Vector3(0, -1, 0);
        _source.ReleaseKey(KeyCode.F8);
        _t.Step();
        Assert.Equal(new Vector3(0, -1, 0), Input.acceleration);
    }
}
