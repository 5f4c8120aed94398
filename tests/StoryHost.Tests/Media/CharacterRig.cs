using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.Media.Animation;
using StoryHost.Platform.Media.Rig;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Media;

/// <summary>
/// A headless engine with a main camera (10 world units high, at z = -10) and a texture at "t.png", making character
/// models: two overlapping 2 × 2 drawables, "Body" (order 1) at the origin and "Face" (order 2) a unit up, and an
/// animator whose states "M_n" last one second each, entered when "AnimInt" is n.
/// </summary>
public sealed class CharacterRig : IDisposable
{
    public static readonly int[] Codes = [1, 2, 3, 5, 201, 202, 203];

    public readonly TestEngine Test;
    public readonly ScriptedInputSource Input = new();
    public readonly Camera Camera;

    /// <summary>On <paramref name="engine"/>, or on an engine of its own.</summary>
    public CharacterRig(TestEngine? engine = null)
    {
        Test = engine ?? new TestEngine();
        Test.Engine.AddService<IAssetResolver>(new FuncAssetResolver((path, _) => path == "t.png" ? Texture2D.whiteTexture : null));
        InputManager.For(Test.Engine).Source = Input;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
    }

    public Engine Engine => Test.Engine;

    public static string Square(string name, int order, float y, string texture = "t.png") =>
        $$$"""
        {"name": "{{{name}}}", "texture": "{{{texture}}}", "order": {{{order}}}, "position": [0, {{{y}}}],
         "vertices": [[-1, -1], [-1, 1], [1, 1], [1, -1]], "uv": [[0, 0], [0, 1], [1, 1], [1, 0]],
         "triangles": [0, 1, 2, 2, 3, 0], "shapes": {"open": [[0, 0], [0, 1], [0, 1], [0, 0]]}}
        """;

    public static string ModelFile(params string[] drawables) => "{\"drawables\": [" + string.Join(",", drawables) + "]}";

    public static AnimatorController Controller()
    {
        var states = Codes.Select(c =>
        {
            var clip = new AnimationClip("m" + c);
            clip.SetCurve("Drawables/Face", "localPosition.x", AnimationCurve.Linear(0, 0, 1, c));
            return new AnimatorState("M_" + c, clip);
        });
        return new AnimatorController("test", states, Codes.Select(c => new AnimatorTransition("M_" + c, "AnimInt", c)),
            new Dictionary<string, int> { ["AnimInt"] = 1 }, "M_1");
    }

    /// <summary>An inactive model object (so components can be added before it wakes), with a render controller
    /// unless <paramref name="withRenderController"/> is false.</summary>
    public GameObject Model(string name = "XNB", bool withRenderController = true, string? file = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (withRenderController)
            go.AddComponent<RigRenderController>().model = new TextAsset(System.Text.Encoding.UTF8.GetBytes(file ?? ModelFile(Square("Body", 1, 0), Square("Face", 2, 1))), name);
        go.AddComponent<Animator>().runtimeAnimatorController = Controller();
        go.AddComponent<RigRaycaster>();
        return go;
    }

    /// <summary>The screen point of a world point.</summary>
    public Vector2 Screen(float x, float y)
    {
        var p = Camera.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(p.x, p.y);
    }

    /// <summary>Presses and releases the primary button at a world point, over two frames.</summary>
    public void Tap(float x, float y)
    {
        Input.PressAt(Screen(x, y));
        Test.Step();
        Input.Release();
        Test.Step();
    }

    public void Dispose() => Test.Dispose();
}
