using StoryHost.Platform.Core;

namespace StoryHost.Games.Little;

/// <summary>
/// A lottery light running round the ring of prize slots it sits on, lap after lap and a slot a second faster
/// each lap, stopping on the winning slot. A slot's third child is its highlight; its eighth, when active,
/// marks it as not eligible.
/// </summary>
public sealed class FruitAwardAnim : GameBehaviour
{
    private const int HighlightChild = 2;
    private const int TakenMarkChild = 7;

    /// <summary>Called when the light stops.</summary>
    public Action? cb;

    private bool _isStart;
    private int _speed;
    private int _loop;
    private int _curIndex;
    private int _targetIndex;
    private readonly List<GameObject> _objList = [];
    private float _timeNum;

    /// <summary>Starts the light from the first slot: <paramref name="lop"/> laps, ending on the child <paramref name="index"/>.</summary>
    public void StartAnim(int index, int speed, int lop, Action callb)
    {
        _isStart = true;
        _speed = speed;
        _loop = lop;
        cb = callb;
        _objList.Clear();
        _curIndex = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            var slot = transform.GetChild(i);
            var highlight = slot.GetChild(HighlightChild).gameObject;
            highlight.SetActive(false);
            if (!slot.GetChild(TakenMarkChild).gameObject.activeSelf)
                _objList.Add(highlight);
            if (i == index)
                _targetIndex = _objList.Count - 1;
        }
        if (_objList.Count == 1)
        {
            _isStart = false;
            cb?.Invoke();
        }
    }

    protected override void Update()
    {
        if (!_isStart)
            return;
        _timeNum += Time.deltaTime * (_speed - _loop);
        if (_timeNum <= 1)
            return;
        _timeNum = 0;
        if (Step())
            _isStart = false;
    }

    // Lights the next slot; true once the light has stopped on the winner.
    private bool Step()
    {
        if (_objList.Count == 0)
            return false;
        _objList[_curIndex == 0 ? _objList.Count - 1 : _curIndex - 1].SetActive(false);
        _objList[_curIndex].SetActive(true);
        if (_loop <= 1 && _curIndex == _targetIndex)
        {
            cb?.Invoke();
            return true;
        }
        if (++_curIndex >= _objList.Count)
        {
            _curIndex = 0;
            _loop--;
        }
        return false;
    }
}
