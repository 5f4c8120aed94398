using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;
using StoryHost.Platform.UI.Particles;
using Color = StoryHost.Platform.Core.Numerics.Color;

namespace StoryHost.Cli;

/// <summary>2,000 live particles drawn by the engine in the window, the phone in a 540x960 window.</summary>
public static class ParticleBench
{
    public const int Live = 2000;

    /// <summary>Starts the particles on their own canvas of <paramref name="host"/> and steps until all are alive;
    /// the canvas is returned, to be set inactive while something else is measured.</summary>
    public static GameObject Start(GameHost host)
    {
        var engine = host.Engine;
        var canvas = UIFactory.CreateCanvas("particles", new Vector2(1080, 1920));
        var holder = new GameObject("sparks", typeof(RectTransform));
        holder.SetActive(false);
        holder.transform.SetParent(canvas.transform, false);
        var ps = holder.AddComponent<ParticleSystem>();
        ps.maxParticles = Live;
        ps.rateOverTime = Live;             // a full system within a second, then one born for each that dies
        ps.startLifetime = new Vector2(1.5f, 2.5f);
        ps.startSpeed = new Vector2(50, 400);
        ps.startSize = new Vector2(12, 40);
        ps.spread = 360;
        ps.shapeRadius = 300;
        ps.gravity = new Vector2(0, -80);
        ps.startColor = new Color(1, 0.9f, 0.5f, 1);
        ps.endColor = new Color(1, 0.4f, 0.8f, 0);
        holder.SetActive(true);
        for (var i = 0; i < 120 && ps.particleCount < Live; i++) engine.Step(1.0 / 60);
        return canvas.gameObject;
    }
}
