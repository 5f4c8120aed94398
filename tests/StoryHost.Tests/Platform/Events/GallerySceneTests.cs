/*
 * Plays the real gallery scene from the content folder without a window and checks that it loads,
 * draws and answers taps and flings. The constructor finds the content, installs the resource
 * store, the scripted input and the scene source, loads the scene and runs three frames, so each
 * test begins with a gallery already in motion. Tests look parts up by their path in the scene
 * file, which ties them to its object names.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Tests.Platform.Events;

/// <summary>The content's widget gallery, played headless on a phone screen with a scripted pointer.</summary>
public class GallerySceneTests : IDisposable
{
    private readonly TestEngine _t = new(DeviceProfile.Phone);
    private readonly ScriptedInputSource _source = new();

    public GallerySceneTests()
    {
        var content = ContentFolder();
        // The store and both sources go in before LoadNow, which builds the scene through them.
        _t.Engine.AddService(ResourceStore.OfContent(content));
        InputManager.For(_t.Engine).Source = _source;
        _t.Engine.Scenes.Source = new FileScene(Path.Combine(content, "Scenes", "Gallery.scene"));
        Assert.True(_t.Engine.Scenes.LoadNow("Scenes/Gallery"));
        _t.Steps(3);
    }

    public void Dispose()
    {
        _t.Dispose();
    }

    /// <summary>
    /// Builds the same file whatever scene name it is asked for, so the one name in SceneOrder is
    /// just a label for it.
    /// </summary>
    private sealed class FileScene(string file) : ISceneSource
    {
        public IReadOnlyList<string> SceneOrder => new[] { "Scenes/Gallery" };

        public bool TryBuild(string sceneName, Scene scene)
        {
            SceneFile.BuildScene(File.ReadAllText(file), file, scene);
            return true;
        }
    }

    private static string ContentFolder()
    {
        // Climbs from the test binaries towards the root and stops at the first folder that holds
        // the scene file. Testing for the file passes over folders named "content" that lack the
        // scene.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Scenes", "Gallery.scene"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content folder above the test binaries");
    }

    /// <summary>
    /// Throws for a missing object and a missing component alike, naming both path and type, so a
    /// renamed part fails here and not as a null further on.
    /// </summary>
    private static T Find<T>(string path) where T : Component =>
        GameObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    [Fact]
    public void TheGalleryLoadsItsPicturesAndDrawsEveryPart()
    {
        // Only the spotlight's components may be missing here: they belong to the program, not the engine.
        var faults = _t.Log.Where(l => l.Type != LogType.Log).Select(l => l.Message).ToArray();
        // Accepts "Hole" or "HoleImage" only where the word ends there, and also passes when
        // nothing was logged.
        Assert.All(faults, f => Assert.Matches("Hole(Image)?\\b", f));

        Assert.NotNull(Find<Image>("Canvas/Photo").sprite);
        var panel = Find<Image>("Canvas/SlicedPanel");
        Assert.Equal(Image.Type.Sliced, panel.type);
        Assert.True(panel.hasBorder);
        Assert.Contains("你好", Find<global::StoryHost.Platform.UI.Text>("Canvas/Bilingual").text);

        var list = new DrawList();
        UISystem.For(_t.Engine).Drawer.Fill(_t.Engine, list);
        // Fill above sets this count, so it has to run first.
        Assert.True(UISystem.For(_t.Engine).Drawer.LastGraphicCount > 50);
    }

    [Fact]
    public void TheGridScrollsAndTheButtonAndToggleAnswerTheirTaps()
    {
        var scroll = Find<ScrollRect>("Canvas/ScrollView");
        Assert.Equal(820, scroll.content!.rect.height, 1); // four rows of 190 with 20 between
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        var clicks = 0;
        Find<Button>("Canvas/Button").onClick.AddListener(() => clicks++);
        var button = Find<RectTransform>("Canvas/Button");
        // Corners 0 and 2 lie diagonally opposite, so half their sum is the centre: (100, 200) and
        // (300, 260) give (200, 230). The array is reused for each part below.
        var corners = new Vector3[4];
        button.GetWorldCorners(corners);
        var centre = (Vector2)(corners[0] + corners[2]) / 2;
        _source.PressAt(centre);
        // Press and release each get a step of their own, so the engine sees them in separate
        // frames.
        _t.Step();
        _source.Release();
        _t.Step();
        Assert.Equal(1, clicks);
        // past the tutorial: its spotlight catches every tap outside the button
        GameObject.Find("Canvas/Spotlight")?.SetActive(false);

        var toggle = Find<Toggle>("Canvas/Toggle");
        Assert.True(toggle.isOn);
        // The tap lands on the Box child, and the Toggle on its parent is what must answer.
        Find<RectTransform>("Canvas/Toggle/Box").GetWorldCorners(corners);
        _source.PressAt((Vector2)(corners[0] + corners[2]) / 2);
        _t.Step();
        _source.Release();
        _t.Step();
        Assert.False(toggle.isOn);

        // A fling up the grid moves it towards its end.
        Find<RectTransform>("Canvas/ScrollView").GetWorldCorners(corners);
        var middle = (Vector2)(corners[0] + corners[2]) / 2;
        _source.PressAt(middle);
        _t.Step();
        for (var i = 1; i <= 6; i++)
        {
            _source.MoveTo(middle + new Vector2(0, 30 * i));
            _t.Step();
        }
        _source.Release();
        // The pointer travelled 180 in six frames; these frames let the motion left after the
        // release run out.
        _t.Steps(120);
        // The position starts at 1 and falls towards 0 at the end, so the fling must cover at
        // least a tenth of the way. The lower bound leaves a little room for rounding.
        Assert.InRange(scroll.verticalNormalizedPosition, -0.001f, 0.9f);
    }
}
