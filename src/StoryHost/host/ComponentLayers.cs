/*
 * Fills the static ComponentTypes registry with the Types lists of the platform, device, boot,
 * game, media, script, service, widget and sample namespaces. The GameHost constructor calls
 * Register before ContentLoader opens the content and before Run loads the first scene, so the
 * names are known when a scene is built. A second host in the same process repeats the same calls.
 * Nothing here searches for lists, so a new component namespace needs its own line.
 */
using StoryHost.Platform.Assets;

namespace StoryHost.Host;

/// <summary>Registers the component types of every layer below the host, each from the list beside its types, so
/// that scene files can name them.</summary>
public static class ComponentLayers
{
    /// <summary>Safe to call more than once: a name registered already keeps its type.</summary>
    public static void Register()
    {
        // Order decides a name clash: the first type registered under a name stays, so a platform
        // type wins over a later one of the same name.
        ComponentTypes.Register(StoryHost.Platform.Media.Animation.AnimationComponents.Types);
        ComponentTypes.Register(StoryHost.Platform.Media.Audio.AudioComponents.Types);
        ComponentTypes.Register(StoryHost.Platform.Media.Rig.RigComponents.Types);
        ComponentTypes.Register(StoryHost.Platform.Media.Video.VideoComponents.Types);
        ComponentTypes.Register(StoryHost.Platform.Media.World.WorldComponents.Types);
        ComponentTypes.Register(StoryHost.Platform.Physics2D.Physics2DComponents.Types);
        ComponentTypes.Register(StoryHost.Platform.UI.UIComponents.Types);
        ComponentTypes.Register(StoryHost.Platform.UI.Controls.ControlsComponents.Types);
        ComponentTypes.Register(StoryHost.Platform.UI.Effects.EffectsComponents.Types);
        ComponentTypes.Register(StoryHost.Platform.UI.Events.EventsComponents.Types);
        ComponentTypes.Register(StoryHost.Platform.UI.Layout.LayoutComponents.Types);
        ComponentTypes.Register(StoryHost.Platform.UI.Particles.ParticlesComponents.Types);
        ComponentTypes.Register(StoryHost.Device.DeviceComponents.Types);
        ComponentTypes.Register(StoryHost.Boot.BootComponents.Types);
        ComponentTypes.Register(StoryHost.Boot.Shell.ShellComponents.Types);
        ComponentTypes.Register(StoryHost.DevTools.DevToolsComponents.Types);
        ComponentTypes.Register(StoryHost.Games.Little.LittleComponents.Types);
        ComponentTypes.Register(StoryHost.Games.Territory.TerritoryComponents.Types);
        ComponentTypes.Register(StoryHost.Media.MediaComponents.Types);
        ComponentTypes.Register(StoryHost.Media.Characters.CharactersComponents.Types);
        // Written with its full namespace because Platform.UI.Effects has an EffectsComponents
        // too; VideoComponents and ControlsComponents are likewise each found in two namespaces.
        ComponentTypes.Register(StoryHost.Media.Effects.EffectsComponents.Types);
        ComponentTypes.Register(StoryHost.Media.Sound.SoundComponents.Types);
        ComponentTypes.Register(StoryHost.Media.Video.VideoComponents.Types);
        ComponentTypes.Register(StoryHost.Resources.ResourcesComponents.Types);
        ComponentTypes.Register(StoryHost.Script.ScriptComponents.Types);
        ComponentTypes.Register(StoryHost.Services.ServicesComponents.Types);
        ComponentTypes.Register(StoryHost.Services.Editor.EditorComponents.Types);
        ComponentTypes.Register(StoryHost.Widgets.Chat.ChatComponents.Types);
        ComponentTypes.Register(StoryHost.Widgets.Controls.ControlsComponents.Types);
        ComponentTypes.Register(StoryHost.Widgets.Pictures.PicturesComponents.Types);
        ComponentTypes.Register(StoryHost.Widgets.Scroll.ScrollComponents.Types);
        // Resolves to StoryHost.Host.Sample through the enclosing namespace. Registered whichever
        // content plays, as the choice between folder and sample scenes comes later.
        ComponentTypes.Register(Sample.SampleComponents.Types);
    }
}
