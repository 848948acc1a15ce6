using System.Numerics;
using MergeBattery.Engine.UI;

/// <summary>
/// The match controller: starts and ends matches, and turns the pointer into picking up, dragging
/// and dropping units (merge, bin, move to a free cell, or glide home). A unit is held three ways: dragged
/// with the pointer down; after a click on it (a press and a release in place), following the pointer
/// until the next press drops it; or by the board cursor of keys and pads, on the cursor's spot. Every way
/// drops by the same rules, at the unit for the pointer and at the cursor's spot for the cursor.
/// </summary>
public class GameManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<GameManager> Instance = new();
        internal readonly GameEvent OnGameStart = new();
        internal readonly GameEvent<bool> OnGameEnd = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static GameManager? Instance => S.Instance.Value;

    internal static event Action OnGameStart
    {
        add => S.OnGameStart.Add(value);
        remove => S.OnGameStart.Remove(value);
    }

    internal static event Action<bool> OnGameEnd
    {
        add => S.OnGameEnd.Add(value);
        remove => S.OnGameEnd.Remove(value);
    }

    internal Camera? mainCamera;
    internal UnitBase? selectedUnit;
    internal Vector3 dragOffset;
    internal GridCell? originalCell;
    internal UnitBase? mergeCandidate;
    internal Routine? smoothReturnRoutine;
    internal WorldPlane dragPlane;
    internal UnitBase? returningUnit;
    public float mergeCheckRadius = 0.5f;
    public float smoothReturnSpeed = 0.15f;
    public Trash? trash;
    internal DropHighlight? dropHighlight;
    public Vector3 velocity;

    /// <summary>How the held unit is held.</summary>
    public enum Hold
    {
        None,
        /// <summary>The pointer is down on it and drags it.</summary>
        Drag,
        /// <summary>Clicked: it follows the pointer until the next press drops it.</summary>
        Click,
        /// <summary>The board cursor holds it, over the cursor's spot.</summary>
        Cursor,
    }

    /// <summary>A release this close to its press, in canvas pixels, is a click: the unit stays held.</summary>
    internal const float ClickSlop = 24f;

    public Hold Holding { get; private set; }
    Vector2 _pressedAt;
    // The drag went further than a click's slop from its press at some point: its release drops.
    bool _wandered;
    // The press that picked the unit was a tap on the UI over it (a card, a button): its release drops too.
    bool _pressOnUI;
    Vector3 _cursorSpot;

    /// <summary>Pick-ups since the scene started (reported by headless and scripted runs).</summary>
    internal int PickUpCount { get; private set; }

    protected override void Awake() => S.Instance.Claim(this);

    protected override void Start() => mainCamera = Game.MainCamera;

    internal void StartGame()
    {
        if (LevelManager.Instance != null) LevelManager.Instance.isPlaying = true;
        // The first level reports 1.
        AnalyticsScript.LevelStartProgressionEvent(GameUsedValues.GetCurrentLevel() + 1);
        PowerUpSystem.PowerUpManager.Instance.ClearAllPowerUps();
        var state = MatchState.Instance;
        if (state != null) state.Begin();
        S.OnGameStart.Raise();
    }

    internal void EndGame(bool isWin)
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
            var grid = GridManager.Instance;
            if (UnitManager.Instance != null && grid != null) UnitManager.Instance.KeepLevelTextClear(selectedUnit, grid.xSpacing, grid.ySpacing);
            var merge = MergeManager.Instance;
            mergeCandidate = merge == null ? null
                : Holding == Hold.Cursor ? merge.GetMergeCandidate(selectedUnit, originalCell, mergeCheckRadius, _cursorSpot)
                : merge.GetMergeCandidate(selectedUnit, originalCell, mergeCheckRadius);
            var drop = WhereDropGoes(out var cell);
            if (dropHighlight != null) dropHighlight.Show(drop, cell, mergeCandidate, trash);
            if (trash != null) trash.hovered = drop == DropKind.Bin;
        }
    }

    void HandleInput()
    {
        var pointer = Game.Pointer;
        // A unit held by a click or the cursor drops at the next press off the UI, which picks nothing itself
        // (a button pressed meanwhile, by a click or a key, leaves it held).
        if (pointer.PressedThisFrame && selectedUnit != null && Holding != Hold.Drag)
        {
            if (UIWorld.Of(Game).EventSystem is { LastPressTakenByUI: true }) return;
            HandleDragEnd();
            return;
        }
        if (pointer.PressedThisFrame && mainCamera != null)
        {
            var ray = mainCamera.ScreenPointToRay(pointer.Position);
            if (Game.Physics.Raycast(ray, out var hit, float.PositiveInfinity, Layers.DefaultRaycastLayers)
                && hit.Collider.GameObject.GetComponent<UnitBase>() is { } unit)
            {
                if (returningUnit != null) return;
                PickUp(unit);
                Holding = Hold.Drag;
                _pressedAt = pointer.Position;
                _wandered = false;
                _pressOnUI = UIWorld.Of(Game).EventSystem is { LastPressTakenByUI: true };
                if (dragPlane.Raycast(ray, out var enter)) dragOffset = unit.Transform.Position - ray.GetPoint(enter);
            }
        }
        if (Holding == Hold.Drag && Vector2.Distance(pointer.Position, _pressedAt) > ClickSlop) _wandered = true;
        if (pointer.ReleasedThisFrame && selectedUnit != null && Holding == Hold.Drag)
        {
            if (_wandered || _pressOnUI) HandleDragEnd();
            else Holding = Hold.Click;
        }
    }

    void PickUp(UnitBase unit)
    {
        selectedUnit = unit;
        unit.isDragging = true;
        PickUpCount++;
        var grid = GridManager.Instance;
        originalCell = grid != null ? grid.GetCellOfUnit(unit) : null;
        if (UnitManager.Instance != null) UnitManager.Instance.ShowLevelText(unit);
        dragPlane = WorldPlane.Through(Vector3.UnitY, unit.Transform.Position);
        if (smoothReturnRoutine != null)
        {
            StopRoutine(smoothReturnRoutine);
            smoothReturnRoutine = null;
        }
    }

    /// <summary>
    /// The cursor picks up the unit on <paramref name="cell"/>, held over <paramref name="spot"/>; as a press
    /// on it would, except that nothing is picked while a unit glides home or another is held.
    /// </summary>
    internal bool CursorPickUp(GridCell? cell, Vector3 spot)
    {
        if (cell == null || cell.currentUnit is not { } unit || selectedUnit != null || returningUnit != null) return false;
        PickUp(unit);
        Holding = Hold.Cursor;
        CursorHoldAt(spot);
        return true;
    }

    /// <summary>The held unit, however it was picked up, is the cursor's now and goes over <paramref name="spot"/>.</summary>
    internal void CursorHoldAt(Vector3 spot)
    {
        if (selectedUnit == null) return;
        Holding = Hold.Cursor;
        _cursorSpot = new Vector3(spot.X, selectedUnit.Transform.Position.Y, spot.Z);
    }

    /// <summary>Drops the held unit at <paramref name="spot"/>, as a release there would: merge, bin, move or home.</summary>
    internal void CursorDrop(Vector3 spot)
    {
        if (selectedUnit == null) return;
        CursorHoldAt(spot);
        var merge = MergeManager.Instance;
        mergeCandidate = merge != null ? merge.GetMergeCandidate(selectedUnit, originalCell, mergeCheckRadius, _cursorSpot) : null;
        HandleDragEnd();
    }

    /// <summary>Where a drop now would land: the unit itself for the pointer, the cursor's spot for the cursor.</summary>
    Vector3 DropPoint => Holding == Hold.Cursor || selectedUnit == null ? _cursorSpot : selectedUnit.Transform.Position;

    void DragUnit()
    {
        if (selectedUnit == null) return;
        if (Holding == Hold.Cursor)
        {
            FollowTo(_cursorSpot);
            return;
        }
        if (mainCamera == null) return;
        var ray = mainCamera.ScreenPointToRay(Game.Pointer.Position);
        if (!dragPlane.Raycast(ray, out var enter)) return;
        var hit = ray.GetPoint(enter);
        FollowTo(new Vector3(hit.X + dragOffset.X, 0, hit.Z + dragOffset.Z));
    }

    void FollowTo(Vector3 spot)
    {
        var t = selectedUnit!.Transform;
        var pos = t.Position;
        var target = new Vector3(spot.X, pos.Y, spot.Z);
        var blend = MathEx.Clamp01(15f * Game.Time.DeltaTime);
        t.Position = pos + (target - pos) * blend;
    }

    /// <summary>
    /// What releasing the held unit now would do, and the free cell a move would take. The release and
    /// the drag highlight both ask this, so what is lit is what happens.
    /// </summary>
    internal DropKind WhereDropGoes(out GridCell? moveCell)
    {
        moveCell = null;
        var unit = selectedUnit;
        if (unit == null) return DropKind.FlyBack;
        if (mergeCandidate != null) return DropKind.Merge;
        var at = DropPoint;
        if (trash != null && trash.IsPositionInRange(at)) return DropKind.Bin;
        var grid = GridManager.Instance;
        moveCell = grid != null ? grid.GetClosestUnoccupiedCell(at, mergeCheckRadius) : null;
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
                BeginGlide(unit, cell.Transform.Position);
                break;
            default:
                if (originalCell != null) BeginGlide(unit, originalCell.Transform.Position);
                break;
        }
        selectedUnit = null;
        Holding = Hold.None;
        originalCell = null;
        mergeCandidate = null;
        if (dropHighlight != null) dropHighlight.Hide();
        if (trash != null) trash.hovered = false;
    }

    void BeginGlide(UnitBase unit, Vector3 target)
    {
        // Set before the routine starts, because its first step can finish the glide and clear
        // this field. Set afterwards, it would stay filled and block every later pick-up.
        returningUnit = unit;
        var routine = StartRoutine(SmoothReturn(unit, target));
        // A unit dropped right on its target finishes within the first step.
        smoothReturnRoutine = routine.IsRunning ? routine : null;
    }

    IEnumerator<Wait> SmoothReturn(UnitBase unit, Vector3 targetPosition)
    {
        velocity = Vector3.Zero;
        while (unit != null && Vector3.Distance(unit.Transform.Position, targetPosition) > 0.01f)
        {
            unit.Transform.Position = MathEx.SmoothDamp(unit.Transform.Position, targetPosition, ref velocity, smoothReturnSpeed, float.PositiveInfinity, Game.Time.DeltaTime);
            yield return Wait.NextFrame;
        }
        if (unit != null) unit.Transform.Position = targetPosition;
        if (returningUnit != null)
        {
            returningUnit.isDragging = false;
        }
        returningUnit = null;
        smoothReturnRoutine = null;
    }
}
