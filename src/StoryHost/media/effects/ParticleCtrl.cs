using StoryHost.Platform.Core;
using StoryHost.Platform.UI.Particles;

namespace StoryHost.Media.Effects;

/// <summary>A particle burst on request: hidden at start, <see cref="playEff"/> shows it and plays its first particle system.</summary>
public sealed class ParticleCtrl : GameBehaviour
{
    protected override void Start() => gameObject.SetActive(false);

    public void playEff()
    {
        gameObject.SetActive(true);
        var particles = GetComponentInChildren<ParticleSystem>(true);
        if (particles == null)
        {
            Debug.LogWarning($"ParticleCtrl.playEff on {name}: no particle system on it or below it");
            return;
        }
        particles.Play();
    }
}
