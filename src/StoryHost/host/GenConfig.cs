using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Routines;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Input;
using StoryHost.Resources;
using StoryHost.Script;
using StoryHost.Services;
using StoryHost.Settings;
using PackagedResources = StoryHost.Platform.Assets.Resources;

namespace StoryHost.Host;

/// <summary>What scripts may reach: the exposed types (under native.ShortName), the delegate types a script function
/// may stand in for, and members of exposed types that stay hidden. Nothing outside these lists is bound.</summary>
/// <remarks>
/// How an exposed type looks from Lua:
/// <list type="bullet">
/// <item>native.Name is the class table: static methods, fields, properties, constants and enum values;
/// native.Name(args) constructs (value types also with no arguments).</item>
/// <item>Objects are handles: obj:Method(args), obj.field, obj.Property; the same object is always the same handle,
/// so == is identity; null is nil. Value types (Vector3) are copies: change one and assign it back.</item>
/// <item>Overloads are chosen by the count and Lua types of the arguments; trailing nils count as omitted, so optional
/// parameters take their defaults.</item>
/// <item>Events: obj.Event:Add(fn) and obj.Event:Remove(fn) (the same function removes what it added).</item>
/// <item>Enums are values of their type (==, &lt;, tostring gives the name); a number is accepted where an enum is
/// expected. byte[] crosses as a Lua string, other arrays as new sequences.</item>
/// <item>A parameter of type Type takes a class table: go:GetComponent(native.LuaBehaviour). No member that hands out
/// a Type, reflection, a handle or a delegate outside <see cref="Callbacks"/> is bound.</item>
/// <item>A Lua function is accepted for a delegate of a type in <see cref="Callbacks"/>, and a function or coroutine
/// for an IEnumerator (a routine whose Current is what it yields).</item>
/// <item>Extension methods of an exposed static class are also instance methods of the exposed types they extend,
/// inherited as other methods are: transform:TweenMove(v, 1), tween:SetEase(native.Ease.OutQuad):OnComplete(fn).</item>
/// <item>Unknown members read as nil; a failing native member raises a Lua error with its message.</item>
/// </list>
/// To expose a class, add its type to <see cref="Exposed"/> of <see cref="Game"/>; to hide one of its members, add
/// (type, "Member") or (type, "Member(ParamType,...)") to <see cref="BlackList"/>; to expose only some of its members,
/// list their names under the type in <see cref="Members"/>.
/// </remarks>
public sealed class GenConfig
{
    public List<Type> Exposed { get; init; } = [];
    public List<Type> Callbacks { get; init; } = [];
    public List<(Type Type, string Member)> BlackList { get; init; } = [];

    /// <summary>For the system's own classes: the only members of the type itself that scripts may reach
    /// (members it inherits follow their own declaring type's rules); ".ctor" lets scripts construct it.</summary>
    public Dictionary<Type, string[]> Members { get; init; } = [];

    TypeRegistry? _registry;
    readonly object _lock = new();

    /// <summary>Built when the first environment starts; the lists are not read again after that.</summary>
    internal TypeRegistry Registry
    {
        get
        {
            lock (_lock) return _registry ??= new TypeRegistry(this);
        }
    }

    /// <summary>The game's script surface.</summary>
    public static GenConfig Game { get; } = new()
    {
        Exposed =
        [
            // the system's own classes
            typeof(ResourceManager), typeof(SDKToolsGather), typeof(SysLanguage), typeof(LuaBehaviour), typeof(Injection),
            // engine basics
            typeof(Object), typeof(GameObject), typeof(Component), typeof(Behaviour), typeof(GameBehaviour), typeof(Transform),
            typeof(TextAsset), typeof(Debug), typeof(Time), typeof(WaitForSeconds), typeof(YieldInstruction), typeof(Coroutine),
            typeof(SystemLanguage),
            // maths
            typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Color32),
            typeof(Rect), typeof(Bounds), typeof(Ray), typeof(Ray2D), typeof(Mathf),
            // collections
            typeof(List<int>), typeof(List<string>), typeof(Dictionary<string, string>),
            // UI the scripts build screens from
            typeof(Platform.UI.RectTransform), typeof(Platform.UI.Canvas), typeof(Platform.UI.CanvasGroup),
            typeof(Platform.UI.Graphic), typeof(Platform.UI.MaskableGraphic), typeof(Platform.UI.Image), typeof(Platform.UI.RawImage),
            typeof(Platform.UI.Text), typeof(StoryHost.Platform.UI.Typography.TextAnchor), typeof(StoryHost.Platform.UI.Typography.FontStyle),
            typeof(StoryHost.Platform.UI.Typography.HorizontalWrapMode), typeof(StoryHost.Platform.UI.Typography.VerticalWrapMode), typeof(Platform.UI.UIEvent),
            typeof(StoryHost.Platform.UI.Controls.Slider), typeof(Platform.UI.Mask), typeof(Platform.UI.RectMask2D),
            typeof(StoryHost.Platform.UI.Layout.LayoutGroup), typeof(StoryHost.Platform.UI.Layout.HorizontalOrVerticalLayoutGroup),
            typeof(StoryHost.Platform.UI.Layout.VerticalLayoutGroup), typeof(StoryHost.Platform.UI.Layout.HorizontalLayoutGroup), typeof(StoryHost.Platform.UI.Layout.GridLayoutGroup),
            typeof(StoryHost.Platform.UI.Layout.LayoutElement), typeof(StoryHost.Platform.UI.Layout.ContentSizeFitter), typeof(StoryHost.Platform.UI.Layout.RectOffset),
            typeof(Sprite), typeof(Texture), typeof(Texture2D), typeof(PackagedResources),
            typeof(StoryHost.Platform.UI.Controls.Selectable), typeof(StoryHost.Platform.UI.Controls.Button), typeof(StoryHost.Platform.UI.Controls.Button.ButtonClickedEvent),
            typeof(StoryHost.Platform.UI.Controls.InputField), typeof(StoryHost.Platform.UI.Controls.InputField.OnChangeEvent), typeof(StoryHost.Platform.UI.Controls.InputField.SubmitEvent),
            typeof(StoryHost.Platform.UI.Controls.InputField.ContentType),
            typeof(Input), typeof(KeyCode),
            // services
            typeof(Services.LocalNotification),
            // native games
            typeof(Games.Territory.TerritoryGame),
            // the tweening library
            .. TweenExports.Types,
        ],
        Callbacks =
        [
            typeof(Action), typeof(Action<string>), typeof(Action<double>), typeof(Action<int>), typeof(Action<bool>),
            typeof(Func<double, double, double>), typeof(Action<int, int>),
            .. TweenExports.Callbacks,
        ],
        Members =
        {
            [typeof(ResourceManager)] =
            [
                "StartManager", "LoadVersion", "LoadBundleList", "LoadBundleListLocal", "LoadAll", "GetAsset", "LuaLoader",
                "GetBundleListURI", "WriteFile", "WriteFileE", "ReadFile", "ReadFileE", "ReadAssetTxt", "Lua", "VersionStr",
            ],
            [typeof(MonoSingleton<ResourceManager>)] = ["Instance"],
            [typeof(SysLanguage)] = ["GetSystemLanguage", "GetSystemLanguage_STCN", "ActivityContext"],
            [typeof(LuaBehaviour)] = ["Init", "name", "luaScript", "injections"],
            [typeof(Games.Territory.TerritoryGame)] = ["Open"],
        },
        BlackList =
        [
            // these call methods by name, past the binding
            (typeof(GameObject), nameof(GameObject.SendMessage)), (typeof(Component), nameof(Component.SendMessage)),
            (typeof(GameBehaviour), nameof(GameBehaviour.Invoke)), (typeof(GameBehaviour), nameof(GameBehaviour.InvokeRepeating)),
            (typeof(GameBehaviour), "StartCoroutine(String)"),
            // shared state that stays native
            (typeof(SDKToolsGather), nameof(SDKToolsGather.name)), (typeof(SDKToolsGather), nameof(SDKToolsGather.isGoogleGame)),
            (typeof(SDKToolsGather), nameof(SDKToolsGather.isTestGoolgeId)),
            // the folder of the shared record's own encrypted files: a script could send the clock's file writes anywhere
            (typeof(SDKToolsGather), nameof(SDKToolsGather.timeFilePath)),
            // which folder the packaged resources come from stays the program's choice
            (typeof(PackagedResources), nameof(PackagedResources.Store)),
        ],
    };
}
