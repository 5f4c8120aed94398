using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Media.Effects;

/// <summary>Spins its object about z by <see cref="speed"/> degrees a frame, stopping after <see cref="num"/> turns (0: never).</summary>
public sealed class AutoRotation : GameBehaviour
{
    public float speed = 1;
    public bool isAuto = true;
    public int num;
    public int _curNUm;

    /// <summary>Starts counting turns again from an upright object.</summary>
    public void StartRotate()
    {
        _curNUm = 0;
        transform.localEulerAngles = Vector3.zero;
        isAuto = true;
    }

    protected override void Update()
    {
        if (!isAuto)
            return;
        transform.localEulerAngles = new Vector3(0, 0, transform.localEulerAngles.z + speed);
        var z = Math.Round(transform.localEulerAngles.z, MidpointRounding.ToEven);
        if (z < 0 || z >= speed)
            return;
        _curNUm++;
        if (_curNUm >= num && num != 0)
        {
            isAuto = false;
            transform.localEulerAngles = Vector3.zero;
        }
    }
}
