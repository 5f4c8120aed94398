/*
 * Draws a few coloured quads through the main camera with a headless renderer and checks single
 * pixels of the finished frame. Each test places its quads, steps the rig's engine once to draw,
 * and turns a world position into a pixel with the rig's Screen. A frame must be stepped after
 * every change, since Pixel reads the last one drawn.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Media.World;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Tests.Media;

/// <summary>The world pass: meshes through the main camera, under the UI.</summary>
public class WorldPassTests : IDisposable
{
    private readonly CharacterRig _rig = new();
    private readonly HeadlessRenderer _renderer = new();

    public WorldPassTests() => _rig.Engine.Renderer = _renderer;

    public void Dispose() => _rig.Dispose();

    private static MeshRenderer Quad(string name, Color color, int order, float z = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, 0, z);
        // Needs the full name, because plain Quad means this method inside the class.
        go.AddComponent<MeshFilter>().sharedMesh = StoryHost.Platform.Media.World.Quad.Make(4, 4);
        var r = go.AddComponent<MeshRenderer>();
        r.sortingOrder = order;
        r.material.color = color;
        return r;
    }

    private Color32 Pixel(Vector2 p) => _renderer.Frame.PixelAt((int)p.x, (int)p.y);

    [Fact]
    public void MeshesAreDrawnByOrderThenBackToFrontAndTheUIOverThem()
    {
        // Both have order 0, so depth decides: the quad at z 5 is farther away and the green one
        // covers it.
        Quad("far red", Color.red, 0, z: 5);
        Quad("near green", Color.green, 0);
        _rig.Test.Step();
        Assert.Equal(new Color32(0, 255, 0, 255), Pixel(_rig.Screen(0, 0)));

        // The farthest of the three at z 9, yet on top, because order counts before depth.
        var blue = Quad("blue on top", Color.blue, 1, z: 9);
        _rig.Test.Step();
        Assert.Equal(new Color32(0, 0, 255, 255), Pixel(_rig.Screen(0, 0)));

        // Hides blue, so the green quad shows again wherever the white image does not reach, as at
        // (1.5, 1.5).
        blue.alpha = 0;
        var canvas = UIFactory.CreateCanvas("ui");
        UIFactory.CreateImage(canvas.transform, "white", new Vector2(100, 100));
        _rig.Test.Step();
        Assert.Equal(new Color32(255, 255, 255, 255), Pixel(_rig.Screen(0, 0)));
        Assert.Equal(new Color32(0, 255, 0, 255), Pixel(_rig.Screen(1.5f, 1.5f)));
    }

    [Fact]
    public void WithoutAMainCameraNothingOfTheWorldIsDrawn()
    {
        Quad("q", Color.red, 0);
        _rig.Camera.gameObject.tag = "Untagged";
        _rig.Test.Step();
        Assert.Equal(new Color32(0, 0, 0, 255), Pixel(_rig.Screen(0, 0)));
    }
}
