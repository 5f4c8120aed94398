using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Media.Animation;
using StoryHost.Resources;

namespace StoryHost.Media.Characters;

/// <summary>The scene's actor holder: shows one model at a time, swapping it for another loaded by asset path.</summary>
public sealed class ActorSceneCtr : GameBehaviour
{
    private const string DrawablesName = "Drawables";

    // Each model's place under the holder: local position and, where given, local scale.
    private static readonly Dictionary<string, (Vector3 Position, Vector3? Scale)> _placements = new()
    {
        ["XNB"] = (new Vector3(-0.03f, -0.2f, 0), new Vector3(0.9f, 1, 1)),
        ["GTA"] = (Vector3.zero, new Vector3(0.9f, 1, 1)),
        ["XTB"] = (new Vector3(-0.04f, 0, 0), null),
        ["YSA"] = (new Vector3(0.04f, 0, 0), new Vector3(0.9f, 1, 1)),
        ["SZA"] = (Vector3.zero, new Vector3(0.9f, 1, 1)),
        ["XNA"] = (new Vector3(0, -0.05f, 0), new Vector3(0.9f, 1, 1)),
        ["NIAB"] = (new Vector3(0.03f, 0, 0), new Vector3(0.9f, 1, 1)),
        ["HUB"] = (new Vector3(0, 0.03f, 0), new Vector3(0.9f, 1, 1)),
        ["ALA"] = (new Vector3(-0.05f, 0, 0), null),
        ["KCA"] = (new Vector3(-0.02f, 0, 0), new Vector3(0.9f, 1, 1)),
        ["MSA"] = (new Vector3(-0.1f, 0, 0), Vector3.one),
    };

    // Models whose start state is their name followed by "_9001".
    private static readonly HashSet<string> _longStartStates = ["CHU", "CHUB", "JIM", "NJJB", "ZBC", "NIA", "XNA", "NIAB", "SZA", "XTB", "GTA", "HUB"];

    /// <summary>The model shown now.</summary>
    public GameObject? defObj;

    protected override void Awake()
    {
        if (defObj == null && transform.childCount > 0) defObj = transform.GetChild(0).gameObject;
    }

    /// <summary>Shows the model at <paramref name="paht"/> in place of the current one, playing its start state when <paramref name="boo"/>.</summary>
    public void ChaneModel(string paht, bool boo = true)
    {
        var asset = ResourceManager.Instance.GetAsset(paht);
        if (asset is not Platform.Core.Object found) return;
        if (defObj != null)
        {
            // A model without "Drawables" or without its component fails the swap here, as a null reference.
            var drawables = defObj.transform.Find(DrawablesName)!.gameObject;
            if (defObj.name == found.name)
            {
                drawables.SetActive(true);
                return;
            }
            drawables.SetActive(false);
            defObj.GetComponent<Live2DModel>()!.FadeOutDestroy();
            defObj = null;
        }
        var prefab = found as GameObject ?? throw new InvalidCastException($"{paht} is not a scene object");
        var copy = Instantiate(prefab);
        copy.transform.SetParent(transform, true);
        copy.name = prefab.name;
        defObj = copy;
        Place(copy);
        if (boo) copy.GetComponent<Animator>()?.Play(StartState(copy.name));
    }

    /// <summary>Plays the animation state named <paramref name="name"/> on the model shown.</summary>
    public void playAnimition(string name) => defObj?.GetComponent<Animator>()?.Play(name);

    /// <summary>The state a model starts in when it is swapped in.</summary>
    public static string StartState(string model) =>
        model == "MSA" ? model + "_8" : _longStartStates.Contains(model) ? model + "_9001" : model + "_1";

    private static void Place(GameObject model)
    {
        var (position, scale) = _placements.GetValueOrDefault(model.name, (Vector3.zero, Vector3.one));
        model.transform.localPosition = position;
        if (scale is { } s) model.transform.localScale = s;
    }
}
