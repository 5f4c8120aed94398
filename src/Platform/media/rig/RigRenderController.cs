using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Media.World;

namespace StoryHost.Platform.Media.Rig;

/// <summary>
/// Draws a character: builds its drawables from the model file under a child "Drawables" when it wakes, and gives them
/// one overall <see cref="Opacity"/> and their places in the drawing order.
/// </summary>
public sealed class RigRenderController : GameBehaviour
{
    public const string DrawablesName = "Drawables";
    private RigDrawable[] _drawables = [];
    private float _opacity = 1f;

    /// <summary>The model file (see <see cref="RigModelFile"/>).</summary>
    public TextAsset? model;

    /// <summary>The model's place among other world renderers; its drawables are drawn from here up by their order.</summary>
    public int sortingOrder;

    /// <summary>0 (invisible) to 1, over every drawable.</summary>
    public float Opacity
    {
        get => _opacity;
        set
        {
            _opacity = Math.Clamp(value, 0f, 1f);
            foreach (var d in _drawables)
                if (d.meshRenderer != null) d.meshRenderer.alpha = _opacity;
        }
    }

    public IReadOnlyList<RigDrawable> Drawables => _drawables;

    protected internal override void Awake()
    {
        // A copy of a model that was awake already has its drawables' objects, but not their meshes.
        var holder = transform.Find(DrawablesName);
        if (model != null && (holder == null || holder.GetComponentsInChildren<RigDrawable>(true).Any(d => d.meshRenderer == null)))
            Build(model, holder);
        _drawables = GetComponentsInChildren<RigDrawable>(true);
        Opacity = _opacity;
    }

    private void Build(TextAsset file, Transform? holder)
    {
        if (holder == null)
        {
            holder = new GameObject(DrawablesName).transform;
            holder.SetParent(transform, false);
        }
        List<RigModelFile.Drawable> drawables;
        try
        {
            var (parsed, problems) = RigModelFile.Parse(file.text);
            foreach (var p in problems) Debug.LogError($"Model {file.name}: {p}");
            drawables = parsed;
        }
        catch (FormatException e)
        {
            Debug.LogError($"Model {file.name} can't be read: {e.Message}");
            return;
        }
        foreach (var d in drawables)
        {
            if (SceneFile.Assets.Resolve(d.Texture, typeof(Texture2D)) is not Texture texture)
            {
                Debug.LogError($"Model {file.name}: drawable {d.Name} has no texture {d.Texture}");
                continue;
            }
            var go = holder.Find(d.Name)?.gameObject;
            if (go == null)
            {
                go = new GameObject(d.Name);
                go.transform.SetParent(holder, false);
                go.transform.localPosition = new Core.Numerics.Vector3(d.Position.x, d.Position.y, 0);
            }
            var renderer = go.GetComponent<SkinnedMeshRenderer>() ?? go.AddComponent<SkinnedMeshRenderer>();
            renderer.material.mainTexture = texture;
            renderer.sortingOrder = sortingOrder + d.Order;
            var drawable = go.GetComponent<RigDrawable>() ?? go.AddComponent<RigDrawable>();
            drawable.drawOrder = d.Order;
            drawable.Setup(d.Mesh, d.Shapes, renderer);
        }
    }
}
