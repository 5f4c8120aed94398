#pragma warning disable CS8981 // scene content names the controller in lower case

using StoryHost.Platform.Core;
using StoryHost.Platform.UI;

using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI.Events;
namespace StoryHost.Games.Territory;

/// <summary>
/// The territory game's controller: steers the cutter across the field, draws its trail, and claims
/// enclosed areas as masks. The geometry lives in <see cref="TerritoryCutter"/>; this component ties it
/// to the scene objects.
/// </summary>
public partial class mash : GameBehaviour, ICutterView, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Template of one claimed-region mask; carries a <see cref="PolygonUIMesh"/>.</summary>
    public GameObject? maskPrefab;

    public GameObject? MaskParent;

    /// <summary>The balls of the match, fixed at scene set-up.</summary>
    public GameObject[] ballList = Array.Empty<GameObject>();

    /// <summary>The cutter; its local position is the cutter position.</summary>
    public RectTransform? dragTarget;

    /// <summary>The swipe area; swipe points are in its local coordinates.</summary>
    public RectTransform? dragRangeRect;

    /// <summary>Parent of the line pieces of the current cut path.</summary>
    public GameObject? DrawLineList;

    /// <summary>Cutter step per frame.</summary>
    public float speed = 4;

    public Vector3 startPos;
    public Vector3 endPos;
    public GameObject? lineObj;
    public RectTransform? lineObjRT;
    public float lineWidth = 5;
    public Color lineColor = Color.white;

    /// <summary>Number of removed balls (inactive balls in <see cref="ballList"/>).</summary>
    public int KillBall;

    public int energynum = 10;

    private TerritoryCutter? _cutter;

    /// <summary>The cutter's geometry and claims.</summary>
    public TerritoryCutter Cutter => _cutter ??= new TerritoryCutter(this) { speed = speed };

    public Vector2 StarPosi { get => Cutter.StarPosi; set => Cutter.StarPosi = value; }
    public Vector2 EndPosi { get => Cutter.EndPosi; set => Cutter.EndPosi = value; }
    public bool Ismask { get => Cutter.Ismask; set => Cutter.Ismask = value; }
    public bool IsPoly { get => Cutter.IsPoly; set => Cutter.IsPoly = value; }
    public bool Isstorage { get => Cutter.Isstorage; set => Cutter.Isstorage = value; }
    public List<Vector2> polygon { get => Cutter.polygon; set => Cutter.polygon = value; }

    /// <summary>The claimed regions; replaced on every merge, so read it anew each time.</summary>
    public List<List<Vector2>> AllPolygon { get => Cutter.AllPolygon; set => Cutter.AllPolygon = value; }

    public List<Vector2> createPolygon { get => Cutter.createPolygon; set => Cutter.createPolygon = value; }
    public Vector2[] Imagepeck { get => Cutter.Imagepeck; set => Cutter.Imagepeck = value; }
    public int number { get => Cutter.number; set => Cutter.number = value; }

    protected override void Start()
    {
        Cutter.speed = speed;
        Cutter.Start();
        StartMatch();
    }

    protected override void Update()
    {
        if (!MatchFrame()) return;
        Cutter.speed = speed;
        ReadCutterPosition();
        TurnByArrowKeys();
        Cutter.Step();
        WriteCutterPosition();
    }

    public void OnBeginDrag(PointerEventData eventData) => BeginSwipe(eventData.position, eventData.pressEventCamera);

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData) => EndSwipe(eventData.position, eventData.pressEventCamera);

    /// <summary>A drag began at the screen point, pressed under <paramref name="pressCamera"/>.</summary>
    public void BeginSwipe(Vector2 screenPosition, Camera? pressCamera)
    {
        StarPosi = ToSwipeArea(screenPosition, pressCamera);
    }

    /// <summary>A drag ended at the screen point: the swipe turns the cutter.</summary>
    public void EndSwipe(Vector2 screenPosition, Camera? pressCamera)
    {
        EndPosi = ToSwipeArea(screenPosition, pressCamera);
        change();
    }

    /// <summary>Turns the cutter by the last swipe.</summary>
    public void change()
    {
        Cutter.speed = speed;
        ReadCutterPosition();
        Cutter.change();
    }

    /// <summary>Starts a line piece at <paramref name="starpos"/>.</summary>
    public void downLine(Vector3 starpos)
    {
        lineObj = new GameObject("LineObj");
        lineObj.SetActive(false);
        lineObjRT = lineObj.AddComponent<RectTransform>();
        lineObjRT.pivot = new Vector2(0, 0.5f);
        var image = lineObj.AddComponent<Image>();
        image.color = lineColor;
        image.raycastTarget = false;
        if (DrawLineList != null) lineObjRT.SetParent(DrawLineList.transform, false);
        startPos = starpos;
        lineObjRT.localPosition = starpos;
        lineObjRT.sizeDelta = Vector2.zero;
        lineObj.SetActive(true);
        lineObjRT.localScale = Vector3.one;
    }

    /// <summary>Stretches the current line piece from its start to <paramref name="endpos"/>.</summary>
    public void dragLine(Vector3 endpos)
    {
        endPos = endpos;
        if (lineObjRT == null) return;
        var d = endPos - startPos;
        lineObjRT.sizeDelta = new Vector2(d.magnitude, lineWidth);
        lineObjRT.localEulerAngles = new Vector3(0, 0, MathF.Atan2(d.y, d.x) * 57.29578f);
    }

    /// <summary>Claims a polygon: draws its mask, removes the balls it takes, merges it, resets the path.</summary>
    public void DrawMask(List<Vector2> listpolygon) => Cutter.DrawMask(listpolygon);

    /// <summary>Destroys every child of <paramref name="LineList"/>.</summary>
    public void ClearLine(GameObject? LineList)
    {
        if (LineList == null) return;
        foreach (Transform child in LineList.transform) Destroy(child.gameObject);
    }

    /// <summary>The arrow keys turn the cutter as a swipe would: a desktop extra.</summary>
    private void TurnByArrowKeys()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow)) Cutter.Turn(Direction.up);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) Cutter.Turn(Direction.down);
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Cutter.Turn(Direction.left);
        else if (Input.GetKeyDown(KeyCode.RightArrow)) Cutter.Turn(Direction.right);
    }

    /// <summary>The screen point in the swipe area's local coordinates; (0, 0) when it cannot be converted.</summary>
    private Vector2 ToSwipeArea(Vector2 screenPosition, Camera? camera)
    {
        if (dragRangeRect == null) return Vector2.zero;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(dragRangeRect, screenPosition, camera, out var local) ? local : Vector2.zero;
    }

    private void ReadCutterPosition()
    {
        if (dragTarget != null) Cutter.Position = dragTarget.localPosition;
    }

    private void WriteCutterPosition()
    {
        if (dragTarget == null) return;
        var z = dragTarget.localPosition.z;
        dragTarget.localPosition = new Vector3(Cutter.Position.x, Cutter.Position.y, z);
    }

    void ICutterView.StartLine(Vector2 start) => downLine(start);

    void ICutterView.StretchLine(Vector2 end) => dragLine(end);

    void ICutterView.ClearLines() => ClearLine(DrawLineList);

    bool ICutterView.BuildMask(List<Vector2> outline)
    {
        if (maskPrefab == null) return false;
        var mask = Instantiate(maskPrefab, MaskParent?.transform);
        mask.transform.SetAsFirstSibling();
        var mesh = mask.GetComponent<PolygonUIMesh>();
        if (mesh == null)
        {
            Debug.LogWarning("mash: the mask template has no PolygonUIMesh");
            Destroy(mask);
            return false;
        }
        mesh.tList = outline;
        return mesh.DrawMesh();
    }

    void ICutterView.RemoveCaughtBalls(List<Vector2> outline)
    {
        foreach (var ball in ballList)
        {
            if (ball == null || !ball.activeSelf) continue;
            if (!FieldGeometry.CatchesBall(ball.transform.localPosition, outline)) continue;
            ball.SetActive(false);
            KillBall = ballList.Count(b => b != null && !b.activeSelf);
            energynum += 1;
        }
    }
}
