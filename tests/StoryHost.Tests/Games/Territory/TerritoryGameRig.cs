using StoryHost.Games.Territory;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Events;
using StoryHost.Platform.UI.Factory;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Games.Territory;

/// <summary>The game's prefab from the repository's content, opened on a phone-sized canvas and played with a scripted pointer.</summary>
internal sealed class TerritoryGameRig : IDisposable
{
    public readonly TestEngine T = new(DeviceProfile.Phone);
    public readonly ScriptedInputSource Pointer = new();
    public readonly Canvas Canvas;
    public GameObject Game = null!;
    public (int Energy, int Killed)? Result;

    public TerritoryGameRig()
    {
        InputManager.For(T.Engine).Source = Pointer;
        EventSystem.For(T.Engine);
        ComponentTypes.RegisterAssembly(typeof(mash).Assembly);
        T.Engine.AddService(ResourceStore.OfContent(ContentFolder));
        T.Engine.AddService<IAssetResolver>(new ContentAssetResolver());
        Canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1080, 1920), 0.5f);
    }

    /// <summary>The repository's content folder, found upwards from the test's build folder.</summary>
    public static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var content = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(content, "Resources", "Prefabs", "Territory", "TerritoryGame.prefab"))) return content;
            }
            throw new DirectoryNotFoundException("no content folder with the territory prefab above " + AppContext.BaseDirectory);
        }
    }

    public mash Controller => Game.GetComponentInChildren<mash>(true)!;
    public startGame StartPanel => Game.GetComponentInChildren<startGame>(true)!;
    public RectTransform Cutter => Controller.dragTarget!;
    public BoxMove[] Balls => Controller.ballList.Select(b => b.GetComponent<BoxMove>()!).ToArray();
    public Transform Masks => Controller.MaskParent!.transform;
    public GameObject EndPanel => Controller.endpanel!;

    public string Label(string path) => Game.transform.Find(path)!.GetComponent<Text>()!.text;

    public TerritoryGameRig Open(string? language = null)
    {
        Game = TerritoryGame.Open(Canvas.transform, (e, k) => Result = (e, k), language)!;
        T.Step();
        return this;
    }

    /// <summary>Screen point of a point of the field (canvas scale 1 on this device).</summary>
    public Vector2 ScreenOfField(Vector2 field)
    {
        var world = Controller.transform.TransformPoint(field);
        return RectTransformUtility.WorldToScreenPoint(null, world);
    }

    public Vector2 ScreenOf(Transform t) => RectTransformUtility.WorldToScreenPoint(null, t.position);

    public void Tap(Vector2 at)
    {
        Pointer.PressAt(at);
        T.Step();
        Pointer.Release();
        T.Step();
    }

    /// <summary>A swipe on the field in the direction of <paramref name="d"/>, over three frames.</summary>
    public void Swipe(Vector2 d)
    {
        var from = ScreenOfField(new Vector2(0, 200));
        Pointer.PressAt(from);
        T.Step();
        Pointer.MoveTo(from + d * 30);
        T.Step();
        Pointer.MoveTo(from + d * 150);
        T.Step();
        Pointer.Release();
        T.Step();
    }

    /// <summary>Presses start and runs the countdown until the match is released.</summary>
    public TerritoryGameRig Start()
    {
        Tap(ScreenOf(StartPanel.transform.Find(startGame.StartButtonName)!));
        for (var i = 0; i < 60 * 5 && !Controller.enabled; i++) T.Step();
        T.Step();
        return this;
    }

    /// <summary>Swipes, then runs until the cutter passes <paramref name="until"/> or stops.</summary>
    public void Go(Vector2 d, Func<Vector2, bool> until, int maxFrames = 600)
    {
        Swipe(d);
        for (var i = 0; i < maxFrames && !Controller.Ended && !until(Cutter.localPosition) && Controller.Cutter.direction != Direction.pause; i++) T.Step();
    }

    /// <summary>Two separate loops near the bottom edge, clear of the balls where the prefab puts them (they are held still).</summary>
    public void ClaimTwoRegions()
    {
        foreach (var b in Balls) b.speed = 0;
        // Up, right, down, and left across the first leg.
        Go(Vector2.up, p => p.y >= -400);
        Go(Vector2.right, p => p.x >= 80);
        Go(Vector2.down, p => p.y <= -480);
        Go(Vector2.left, _ => false);
        T.Steps(2);
        // The same to the left, from where the first loop closed.
        Go(Vector2.left, p => p.x <= -300);
        Go(Vector2.up, p => p.y >= -350);
        Go(Vector2.right, p => p.x >= -150);
        Go(Vector2.down, _ => false);
        T.Steps(2);
    }

    public void Dispose()
    {
        if (Game != null) Object.Destroy(Game);
        T.Step();
        MatchWorkerPacer.Of(T.Engine).StopAll(TimeSpan.FromSeconds(2));
        T.Dispose();
    }
}
