using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Input;

/// <summary>The pointer, touches, keys and acceleration of the current engine, as they stand this frame.</summary>
public static class Input
{
    private static InputManager M => InputManager.For(Engine.Current);

    /// <summary>Pointer position in device pixels, origin bottom-left, y up (z is 0).</summary>
    public static Vector3 mousePosition => M.MousePosition;
    public static bool mousePresent => M.MousePresent;
    public static Vector2 mouseScrollDelta => M.ScrollDelta;

    public static bool GetMouseButton(int button) => M.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => M.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => M.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => M.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => M.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => M.GetKeyUp(key);
    public static bool anyKey => M.AnyKey;
    public static bool anyKeyDown => M.AnyKeyDown;

    /// <summary>Characters typed during the last frame.</summary>
    public static string inputString => M.TypedText;

    /// <summary>Device acceleration in units of gravity.</summary>
    public static Vector3 acceleration => M.Acceleration;

    public static int touchCount => M.TouchCount;
    public static Touch GetTouch(int index) => M.GetTouch(index);
    public static Touch[] touches => M.TouchCount == 0 ? Array.Empty<Touch>() : new[] { M.GetTouch(0) };
    public static bool touchSupported => false;
    public static bool multiTouchEnabled { get => M.MultiTouchEnabled; set => M.MultiTouchEnabled = value; }
    public static bool simulateMouseWithTouches { get => M.SimulateMouseWithTouches; set => M.SimulateMouseWithTouches = value; }
}
