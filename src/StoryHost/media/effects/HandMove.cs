/*
 * Start fixes both end points from the object's local position, and Update then slides it between
 * them, the parity of _maxNum choosing the direction.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Media.Effects;

/// <summary>A pointing hand that swings to and fro by <see cref="distance"/>, each way taking 1/<see cref="moveSpeed"/> seconds.</summary>
public sealed class HandMove : GameBehaviour
{
    public float moveSpeed;
    public Vector3 distance;
    public Vector3 _startValue;
    public Vector3 _endValue;
    public float _curTime;
    public int _maxNum;

    protected override void Start()
    {
        _startValue = transform.localPosition;
        _endValue = _startValue + distance;
        if (moveSpeed <= 0)
            moveSpeed = 1;
    }

    protected override void Update()
    {
        _curTime += Time.deltaTime * moveSpeed;
        if (_curTime >= 1)
        {
            // Time beyond the end of a leg is dropped; the parity flip below makes the next leg
            // start from the point this one was heading for.
            _curTime = 0;
            _maxNum++;
        }
        transform.localPosition = _maxNum % 2 == 0
            ? Vector3.Lerp(_startValue, _endValue, _curTime)
            : Vector3.Lerp(_endValue, _startValue, _curTime);
    }
}
