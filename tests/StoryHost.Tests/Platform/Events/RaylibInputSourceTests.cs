/*
 * Sends X11 key and pointer events to a real window and checks that they come out right through
 * the engine's input and UI. Each test builds an engine and a renderer, makes the window the input
 * source, runs two frames and finds the window by its title. Events reach the window through the X
 * server in their own time, so the tests run several frames, or loop up to a bound, before they
 * check. Positions are worked out in window pixels and expected back in device pixels.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Input;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Factory;
using StoryHost.Tests.Platform.Render;

namespace StoryHost.Tests.Platform.Events;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because they read the static Input.
/// </summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public class RaylibInputSourceTests
{
    /// <summary>
    /// The key as X11Keys.Send takes it; the engine reports it as KeyCode.BackQuote.
    /// </summary>
    private const ulong Grave = 0x60;

    [WindowFact]
    public void KeysPressedInTheWindowReachTheInput()
    {
        var device = new DeviceProfile("tiny", 16, 16, ScreenOrientation.Portrait, new Rect(0, 0, 16, 16));
        var engine = new Engine(new ManualClock(), device);
        // The title is what FindWindow searches for below, so the two must match; each test uses
        // its own.
        using var renderer = new RaylibRenderer("input-key-test", device, 1);
        engine.Renderer = renderer;
        engine.Window = renderer.Window;
        InputManager.For(engine).Source = new RaylibInputSource(renderer.Window, engine);
        engine.Steps(2);
        var window = X11Keys.FindWindow("input-key-test");

        var downs = 0;
        X11Keys.Send(window, Grave, press: true);
        // The key stays down for these frames, but the down edge may be reported in one of them
        // only; the count is checked after the release.
        for (var i = 0; i < 3; i++)
        {
            engine.Step();
            if (Input.GetKeyDown(KeyCode.BackQuote)) downs++;
        }
        Assert.True(Input.GetKey(KeyCode.BackQuote));
        X11Keys.Send(window, Grave, press: false);
        engine.Steps(3);
        Assert.False(Input.GetKey(KeyCode.BackQuote));
        Assert.Equal(1, downs);
    }

    [WindowFact]
    public void AClickInTheWindowPressesTheButtonUnderItInDevicePixels()
    {
        var device = new DeviceProfile("small", 200, 100, ScreenOrientation.LandscapeLeft, new Rect(0, 0, 200, 100));
        var engine = new Engine(new ManualClock(), device);
        using var renderer = new RaylibRenderer("input-click-test", device, 1);
        engine.Renderer = renderer;
        engine.Window = renderer.Window;
        InputManager.For(engine).Source = new RaylibInputSource(renderer.Window, engine);
        var canvas = UIFactory.CreateCanvas("canvas");
        // A button in the top-right quarter of the device screen: device y is up, window y is down.
        var button = UIFactory.CreateImage(canvas.transform, "button", new Vector2(100, 50), anchoredPosition: new Vector2(50, 25))
            .gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        engine.Steps(2);
        var window = X11Keys.FindWindow("input-click-test");

        // The frame is where the device screen lies in the window. Three quarters across is device
        // x 150; one quarter down from the top is device y 75, since y is flipped.
        var frame = renderer.Window.Viewport(engine.Device).Frame;
        var x = (int)(frame.x + frame.width * 0.75f);
        var y = (int)(frame.y + frame.height * 0.25f);
        X11Pointer.Move(window, x, y);
        engine.Steps(3);
        // Compared as whole numbers, because the window position was cut to whole pixels.
        Assert.Equal(150, Input.mousePosition.x, 0);
        Assert.Equal(75, Input.mousePosition.y, 0);
        X11Pointer.Press(window, x, y);
        engine.Steps(3);
        X11Pointer.Release(window, x, y);
        engine.Steps(3);
        Assert.Equal(1, clicks);
    }

    [WindowFact]
    public void AKeyPressedAndReleasedBetweenTwoFramesIsHeldForOneFrame()
    {
        var device = new DeviceProfile("tiny", 16, 16, ScreenOrientation.Portrait, new Rect(0, 0, 16, 16));
        var engine = new Engine(new ManualClock(), device);
        using var renderer = new RaylibRenderer("input-key-tap-test", device, 1);
        engine.Renderer = renderer;
        engine.Window = renderer.Window;
        // Using declarations are disposed in reverse order, so the source goes before the renderer
        // whose window it reads.
        using var source = new RaylibInputSource(renderer.Window, engine);
        InputManager.For(engine).Source = source;
        engine.Steps(2);
        var window = X11Keys.FindWindow("input-key-tap-test");

        // No frame runs between the two sends, so the key may already be up again when the window
        // is next read. The press must still show as one down and one up.
        X11Keys.Send(window, Grave, press: true);
        X11Keys.Send(window, Grave, press: false);
        var downs = 0;
        var ups = 0;
        // Frames run until the X server has handed the key over (within a bound), and a few more.
        for (int i = 0, after = 0; i < 400 && after < 4; i++)
        {
            engine.Step();
            if (Input.GetKeyDown(KeyCode.BackQuote)) downs++;
            if (Input.GetKeyUp(KeyCode.BackQuote)) ups++;
            // The frame that reports the release counts as the first of four, so three more run to
            // catch a repeated edge. Until then each pass sleeps 5 ms, which bounds the wait at
            // about two seconds plus the frames themselves.
            if (ups > 0) after++;
            else Thread.Sleep(5);
        }
        Assert.Equal((1, 1), (downs, ups));
    }

    [WindowFact]
    public void AClickWithPressAndReleaseInOneFrameClicksTheButtonOnce()
    {
        var device = new DeviceProfile("small", 200, 100, ScreenOrientation.LandscapeLeft, new Rect(0, 0, 200, 100));
        var engine = new Engine(new ManualClock(), device);
        using var renderer = new RaylibRenderer("input-tap-test", device, 1);
        engine.Renderer = renderer;
        engine.Window = renderer.Window;
        using var source = new RaylibInputSource(renderer.Window, engine);
        InputManager.For(engine).Source = source;
        var canvas = UIFactory.CreateCanvas("canvas");
        var button = UIFactory.CreateImage(canvas.transform, "button", new Vector2(100, 50), anchoredPosition: new Vector2(50, 25))
            .gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        engine.Steps(2);
        var window = X11Keys.FindWindow("input-tap-test");
        var frame = renderer.Window.Viewport(engine.Device).Frame;
        var x = (int)(frame.x + frame.width * 0.75f);
        var y = (int)(frame.y + frame.height * 0.25f);

        // The X server hands the events over in its own time: frames run until they have come, within a bound.
        void StepUntil(Func<bool> done)
        {
            for (var i = 0; i < 400 && !done(); i++)
            {
                engine.Step();
                Thread.Sleep(5);
            }
        }
        for (var tap = 1; tap <= 3; tap++)
        {
            X11Pointer.Tap(window, x, y);
            StepUntil(() => clicks >= tap);
            // The wait ends at the first click, so these extra frames give a wrong second click
            // time to show before the exact count is checked.
            engine.Steps(4);
            Assert.Equal(tap, clicks);
        }

        // A press held over frames is one click too, not one more when its raw release is heard: here the window
        // reads the release before the frame that hears it, as it does when a release comes in mid-frame.
        X11Pointer.Hold(window, x, y, down: true);
        // Waits until the press has been seen, so that the release falls in a later frame.
        StepUntil(() => Input.GetMouseButton(0));
        engine.Steps(2);
        X11Pointer.Hold(window, x, y, down: false);
        Thread.Sleep(100); // the X server's round trip to the window's connection
        // Makes the window read the release outside a frame, which sets up the case described
        // above.
        Raylib_cs.Raylib.PollInputEvents();
        engine.Steps(4);
        // Three taps and one long press.
        Assert.Equal(4, clicks);
    }
}
