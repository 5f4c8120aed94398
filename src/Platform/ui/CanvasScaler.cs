/*
 * Turns the screen's pixel size, its density or a fixed setting into pixels per UI unit. The
 * canvas on the same object pulls the value: its Refresh calls ComputeScaleFactor while this
 * component is enabled and the canvas is a root. The settings are plain fields, so a changed one
 * takes effect only at the next Refresh.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>Sets its root canvas's scale factor so a layout made for a reference resolution fits the screen.</summary>
public class CanvasScaler : GameBehaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }
    public enum Unit { Centimeters = 0, Millimeters = 1, Inches = 2, Points = 3, Picas = 4 }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800, 600);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the width, 1 the height, in between a logarithmic blend.</summary>
    public float matchWidthOrHeight;
    public float referencePixelsPerUnit = 100f;
    public Unit physicalUnit = Unit.Points;
    public float fallbackScreenDPI = 96f;
    public float defaultSpriteDPI = 96f;
    public float dynamicPixelsPerUnit = 1f;

    /// <summary>The scale factor for a screen of the given pixel size.</summary>
    public float ComputeScaleFactor(Vector2 screen, Canvas? canvas = null)
    {
        if (canvas != null && canvas.renderMode == RenderMode.WorldSpace) return dynamicPixelsPerUnit > 0 ? dynamicPixelsPerUnit : 1f;
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                var rx = referenceResolution.x > 0 ? screen.x / referenceResolution.x : 1f;
                var ry = referenceResolution.y > 0 ? screen.y / referenceResolution.y : 1f;
                // Canvas.Refresh stores the result unchecked and divides by it, so a zero-sized
                // screen must not yield 0.
                if (rx <= 0 || ry <= 0) return 1f;
                // Blending logarithms keeps doubling and halving symmetric: ratios 2 and 0.5 at
                // match 0.5 give 2^0 = 1, where a plain average gives 1.25.
                return screenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(rx, ry),
                    ScreenMatchMode.Shrink => MathF.Max(rx, ry),
                    _ => MathF.Pow(2, Mathf.LerpUnclamped(MathF.Log2(rx), MathF.Log2(ry), Mathf.Clamp01(matchWidthOrHeight))),
                };
            case ScaleMode.ConstantPhysicalSize:
                var dpi = Screen.dpi > 0 ? Screen.dpi : fallbackScreenDPI;
                // Units per inch, so the division below gives pixels per unit: 96 dpi in points is
                // 96 / 72 = 1.33.
                var perInch = physicalUnit switch
                {
                    Unit.Centimeters => 2.54f,
                    Unit.Millimeters => 25.4f,
                    Unit.Inches => 1f,
                    Unit.Picas => 6f,
                    _ => 72f,
                };
                return dpi / perInch;
            default:
                return scaleFactor > 0 ? scaleFactor : 1f;
        }
    }

    protected internal override void OnEnable() => GetComponent<Canvas>()?.Refresh();

    protected internal override void OnDisable()
    {
        // Refresh only overwrites the factor through an enabled scaler, so the last computed value
        // would otherwise stay.
        if (GetComponent<Canvas>() is { } canvas) canvas.scaleFactor = 1f;
    }
}
