using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Routines;
using StoryHost.Platform.Input;
using StoryHost.Resources;
using StoryHost.Script;
using StoryHost.Services;
using StoryHost.Settings;
using PackagedResources = StoryHost.Platform.Assets.Resources;

namespace StoryHost.Host;

/// <summary>The game's export lists: every class, callback type and hidden member of the scripts' native table.</summary>
public static class GameSurface
{
    /// <summary>The game's script surface.</summary>
    public static GenConfig Config { get; } = new()
    {
        Exposed =
        [
            // the system's own classes
            typeof(ResourceManager), typeof(SDKToolsGather), typeof(SysLanguage), typeof(LuaBehaviour), typeof(Injection),
            typeof(NetworkUtil), typeof(Boot.Shell.OnQuitGameCtl),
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
            // little games
            typeof(Games.Little.LittleGameDoTween), typeof(Games.Little.SlotMov), typeof(Games.Little.RouletteRot), typeof(Games.Little.Slotsslider),
            typeof(Games.Little.FruitAwardAnim), typeof(Games.Little.resourcesDoTween), typeof(Games.Little.AwardIcon),
            typeof(Games.Little.DataHpCtrl), typeof(Games.Little.SearchEndView),
            // decorations and particles
            typeof(Media.Effects.ParticleCtrl), typeof(Media.Effects.AFFAnim), typeof(Media.Effects.AnimConfig),
            typeof(Platform.UI.Particles.ParticleSystem), typeof(Platform.UI.Particles.ParticleBurst),
            // characters, video and sound
            typeof(Media.Characters.Live2DModel), typeof(Media.Characters.ActorSceneCtr), typeof(Media.Characters.RaycastHitDisplay),
            typeof(Media.Characters.OnClickNPC), typeof(Media.Video.VideoCtrl), typeof(Media.Video.AddVideoShow),
            typeof(Media.Sound.ClickSound), typeof(Media.Sound.MusicStatus), typeof(Media.Sound.ChangAudioClip),
            typeof(Media.FullVedioPhoto), typeof(Media.SceneImage),
            // animation and rendering
            typeof(Platform.Media.Animation.AnimationClip), typeof(Platform.Media.Animation.AnimationCurve),
            typeof(Platform.Media.Animation.Keyframe), typeof(Platform.Media.World.Renderer),
            typeof(Platform.Media.World.SkinnedMeshRenderer),
            // the tweening library
            .. TweenExports.Types,
            // the story widgets
            .. Widgets.WidgetExports.Types,
        ],
        Callbacks =
        [
            typeof(Action), typeof(Action<string>), typeof(Action<double>), typeof(Action<int>), typeof(Action<bool>),
            typeof(Func<double, double, double>), typeof(Action<int, int>),
            .. TweenExports.Callbacks,
            .. Widgets.WidgetExports.Callbacks,
        ],
        Members =
        {
            [typeof(ResourceManager)] =
            [
                "StartManager", "LoadVersion", "LoadBundleList", "LoadBundleListLocal", "LoadAll", "GetAsset", "LuaLoader",
                "GetBundleListURI", "WriteFile", "WriteFileE", "ReadFile", "ReadFileE", "KeepUnparsedE", "ReadAssetTxt", "Lua", "VersionStr",
            ],
            [typeof(MonoSingleton<ResourceManager>)] = ["Instance"],
            [typeof(SysLanguage)] = ["GetSystemLanguage", "GetSystemLanguage_STCN", "ActivityContext"],
            [typeof(LuaBehaviour)] = ["Init", "name", "luaScript", "injections"],
            [typeof(NetworkUtil)] = ["Base64Encode", "Base64Decode"],
            [typeof(Boot.Shell.OnQuitGameCtl)] = ["quitCb", "OnQuit"],
            [typeof(Games.Territory.TerritoryGame)] = ["Open"],
            [typeof(Games.Little.LittleGameDoTween)] =
            [
                "mask", "animEnd", "isKillDebersAnim", "debersImgRec", "debersImgRecTwo",
                "Popup", "showpush", "overall_situation_Popup", "buttonshow", "buttondistory", "textshow", "TextShowDTW",
                "TextPopDoTween", "HintPopDTW", "ButtonMonrovia", "CardsMonrovia", "blinkAnimi", "MainStoryBlackAnimi",
                "maskFadeAnimi", "CardsAnimation", "HeadListAnimation", "ExchangFuncOne", "ExchangFuncTwoClockwise",
                "ExchangFuncTwoAnticlockwise", "rewardRevelationDTW", "snakeAnimi", "drawAnimi", "restoreAnimi",
                "cartoonTxtFadeAnimi", "cartoonImgFadeAnimi", "cartoonBtnFadeAnimi", "cartoonPageAnimi", "SlotsDebersAnimi",
                "SlotsDebersAnimiTwo", "JumpNumber", "debersAnimDOKill",
            ],
            [typeof(Games.Little.SlotMov)] = ["MoveTo", "ScrollbarValueMoveTo", "barMoveTime", "barMoveSpeed"],
            [typeof(Games.Little.RouletteRot)] = ["RotateTo"],
            [typeof(Games.Little.Slotsslider)] = ["slider"],
            [typeof(Games.Little.FruitAwardAnim)] = ["cb", "StartAnim"],
            [typeof(Games.Little.resourcesDoTween)] = ["ResourcesMoneyAnimation"],
            [typeof(Games.Little.AwardIcon)] = ["SetImageSprite"],
            [typeof(Games.Little.DataHpCtrl)] = ["PlayDataViewHp"],
            [typeof(Games.Little.SearchEndView)] =
            [
                "bgPanel", "bgIcon", "iconNpc", "iconCol", "bgPanelNpc", "bgPanelCol", "bgIconNpc", "bgIconCol", "awardType",
                "OpenAwardBg", "ShowAward", "HidePanel",
            ],
            [typeof(Media.Effects.ParticleCtrl)] = ["playEff"],
            [typeof(Media.Effects.AFFAnim)] = ["endTrans", "moveSpeed", "animConfigs", "PlayAnim"],
            [typeof(Media.Effects.AnimConfig)] = [".ctor", "pos", "alpha", "scale"],
            [typeof(Media.Characters.Live2DModel)] = ["PlayAnimation", "FadeOutDestroy", "Early", "LeanBack", "SetOpacity", "animSpeed"],
            [typeof(Media.Characters.ActorSceneCtr)] = ["ChaneModel", "playAnimition", "defObj"],
            [typeof(Media.Characters.RaycastHitDisplay)] = ["InitModel", "clickDelay", "curResultName"],
            [typeof(Media.Characters.OnClickNPC)] = ["OnNpcClick", "fadeSpeed", "delay", "nodeImage", "talk"],
            [typeof(Media.Video.VideoCtrl)] = ["SetVideoClip", "Play", "Stop", "Pause"],
            [typeof(Media.Video.AddVideoShow)] = ["AddVideo", "CreateAvPro", "PlayAnm", "CloseVideo", "avProPlayer"],
            [typeof(Media.Sound.ClickSound)] = ["CheckAndPlay", "PlayClip", "PlayClips", "SoundOn"],
            [typeof(Media.Sound.MusicStatus)] = ["MusicOn"],
            [typeof(Media.Sound.ChangAudioClip)] = ["SetAudioClip"],
            [typeof(Media.FullVedioPhoto)] = ["InitVideoPlayer", "SetIcon"],
            [typeof(Media.SceneImage)] = ["SetSceneImage"],
            [typeof(Widgets.Chat.MessageItem)] = Widgets.WidgetExports.MessageItemMembers,
            [typeof(Widgets.Scroll.PageView)] = Widgets.WidgetExports.PageViewMembers,
            [typeof(Widgets.Scroll.AutoFocusHorizontal)] = Widgets.WidgetExports.AutoFocusHorizontalMembers,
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
        Aliases =
        [
            (typeof(Object), "DontDestroyOnLoad", nameof(Object.KeepAcrossScenes)),
        ],
    };
}
