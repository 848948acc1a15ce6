using System.Numerics;

/// <summary>
/// The match controller: starts and ends matches, and turns the pointer into picking up, dragging
/// and dropping units (merge, bin, move to a free cell, or glide home).
/// </summary>
public class GameManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<GameManager> Instance = new();
        public readonly GameEvent OnGameStart = new();
        public readonly GameEvent<bool> OnGameEnd = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static GameManager? Instance => S.Instance.Value;

    public static event Action OnGameStart
    {
        add => S.OnGameStart.Add(value);
        remove => S.OnGameStart.Remove(value);
    }

    public static event Action<bool> OnGameEnd
    {
        add => S.OnGameEnd.Add(value);
        remove => S.OnGameEnd.Remove(value);
    }

    public Camera? mainCamera;
    public UnitBase? selectedUnit;
    public Vector3 dragOffset;
    public GridCell? originalCell;
    public UnitBase? mergeCandidate;
    public Routine? smoothReturnRoutine;
    public WorldPlane dragPlane;
    public UnitBase? returningUnit;
    public float mergeCheckRadius = 0.5f;
    public float smoothReturnSpeed = 0.15f;
    public Trash? trash;
    public DropHighlight? dropHighlight;
    public Vector3 velocity;

    /// <summary>Pick-ups since the scene started (reported by headless and scripted runs).</summary>
    public int pickUpCount { get; private set; }

    protected override void Awake() => S.Instance.Claim(this);

    protected override void Start() => mainCamera = game.MainCamera;

    public void StartGame()
    {
        if (LevelManager.Instance != null) LevelManager.Instance.isPlaying = true;
        // The first level reports 1.
        AnalyticsScript.LevelStartProgressionEvent(GameUsedValues.GetCurrentLevel() + 1);
        PowerUpSystem.PowerUpManager.Instance.ClearAllPowerUps();
        var state = MatchState.Instance;
        if (state != null) state.Begin();
        S.OnGameStart.Raise();
    }

    public void EndGame(bool isWin)
    {
        if (LevelManager.Instance != null) LevelManager.Instance.isPlaying = false;
        PowerUpSystem.PowerUpManager.Instance.ClearAllPowerUps();
        // Noted before anyone hears of the end, so every handler reads how it ended.
        var state = MatchState.Instance;
        if (state != null) state.End(isWin);
        S.OnGameEnd.Raise(isWin);
    }

    protected override void Update()
    {
        HandleInput();
        if (selectedUnit != null)
        {
            DragUnit();
            var merge = MergeManager.Instance;
            mergeCandidate = merge != null ? merge.GetMergeCandidate(selectedUnit, originalCell, mergeCheckRadius) : null;
            var drop = WhereDropGoes(out var cell);
            if (dropHighlight != null) dropHighlight.Show(drop, cell, mergeCandidate, trash);
            if (trash != null) trash.hovered = drop == DropKind.Bin;
        }
    }

    void HandleInput()
    {
        var pointer = game.Pointer;
        if (pointer.pressedThisFrame && mainCamera != null)
        {
            var ray = mainCamera.ScreenPointToRay(pointer.position);
            if (game.Physics.Raycast(ray, out var hit, float.PositiveInfinity, Layers.DefaultRaycastLayers)
                && hit.collider.gameObject.GetComponent<UnitBase>() is { } unit)
            {
                if (returningUnit != null) return;
                selectedUnit = unit;
                unit.isDragging = true;
                pickUpCount++;
                var grid = GridManager.Instance;
                originalCell = grid != null ? grid.GetCellOfUnit(unit) : null;
                if (UnitManager.Instance != null) UnitManager.Instance.ShowLevelText(unit);
                dragPlane = WorldPlane.Through(Vector3.UnitY, unit.transform.position);
                if (dragPlane.Raycast(ray, out var enter)) dragOffset = unit.transform.position - ray.GetPoint(enter);
                if (smoothReturnRoutine != null)
                {
                    StopRoutine(smoothReturnRoutine);
                    smoothReturnRoutine = null;
                }
            }
        }
        if (pointer.releasedThisFrame && selectedUnit != null) HandleDragEnd();
    }

    void DragUnit()
    {
        if (mainCamera == null || selectedUnit == null) return;
        var ray = mainCamera.ScreenPointToRay(game.Pointer.position);
        if (!dragPlane.Raycast(ray, out var enter)) return;
        var hit = ray.GetPoint(enter);
        var t = selectedUnit.transform;
        var pos = t.position;
        var target = new Vector3(hit.X + dragOffset.X, pos.Y, hit.Z + dragOffset.Z);
        var blend = MathEx.Clamp01(15f * game.Time.deltaTime);
        t.position = pos + (target - pos) * blend;
    }

    /// <summary>
    /// What releasing the held unit now would do, and the free cell a move would take. The release and
    /// the drag highlight both ask this, so what is lit is what happens.
    /// </summary>
    public DropKind WhereDropGoes(out GridCell? moveCell)
    {
        moveCell = null;
        var unit = selectedUnit;
        if (unit == null) return DropKind.FlyBack;
        if (mergeCandidate != null) return DropKind.Merge;
        if (trash != null && trash.IsPositionInRange(unit.transform.position)) return DropKind.Bin;
        var grid = GridManager.Instance;
        moveCell = grid != null ? grid.GetClosestUnoccupiedCell(unit.transform.position, mergeCheckRadius) : null;
        return moveCell != null ? DropKind.Move : DropKind.FlyBack;
    }

    void HandleDragEnd()
    {
        var unit = selectedUnit!;
        if (UnitManager.Instance != null) UnitManager.Instance.HideLevelText();
        switch (WhereDropGoes(out var cell))
        {
            case DropKind.Merge:
                MergeManager.MergeUnits(originalCell, unit, mergeCandidate!);
                break;
            case DropKind.Bin:
                trash!.DestroyUnit(unit);
                break;
            case DropKind.Move:
                if (originalCell != null) originalCell.Clear();
                cell!.Occupy(unit);
                BeginGlide(unit, cell.transform.position);
                break;
            default:
                if (originalCell != null) BeginGlide(unit, originalCell.transform.position);
                break;
        }
        selectedUnit = null;
        originalCell = null;
        mergeCandidate = null;
        if (dropHighlight != null) dropHighlight.Hide();
        if (trash != null) trash.hovered = false;
    }

    void BeginGlide(UnitBase unit, Vector3 target)
    {
        returningUnit = unit;
        var routine = StartRoutine(SmoothReturn(unit, target));
        // A unit dropped right on its target finishes within the first step.
        smoothReturnRoutine = routine.IsRunning ? routine : null;
    }

    IEnumerator<Wait> SmoothReturn(UnitBase unit, Vector3 targetPosition)
    {
        velocity = Vector3.Zero;
        while (unit != null && Vector3.Distance(unit.transform.position, targetPosition) > 0.01f)
        {
            unit.transform.position = MathEx.SmoothDamp(unit.transform.position, targetPosition, ref velocity, smoothReturnSpeed, float.PositiveInfinity, game.Time.deltaTime);
            yield return Wait.NextFrame;
        }
        if (unit != null) unit.transform.position = targetPosition;
        if (returningUnit != null)
        {
            returningUnit.isDragging = false;
        }
        returningUnit = null;
        smoothReturnRoutine = null;
    }
}
