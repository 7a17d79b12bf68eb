namespace Engine.UI;

/// <summary>
/// Base of the elements a pointer can press: <see cref="Button"/>, <see cref="InputField"/>.
/// While pressed (a finger down on it and still over it) its <see cref="TargetGraphic"/> is
/// darkened and the element with everything below it drawn <see cref="PressDepth"/> lower; when
/// not interactable it is greyed out and ignores presses (it still blocks the pointer). Pressing
/// it makes it the selected object (<see cref="UiSystem.SelectedObject"/>).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    protected Selectable() => UiPart = UiPart.Selectable;

    private Graphic? _target;
    private bool _targetLooked;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; by default the first graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (_target is null && !_targetLooked && GameObject is not null)
            {
                _target = GetComponent<Graphic>();
                _targetLooked = _target is not null;
            }
            return _target;
        }
        set { _target = value; _targetLooked = true; }
    }

    public Color PressedTint { get; set; } = new(0.84f, 0.84f, 0.84f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.62f, 0.66f, 0.8f);
    /// <summary>How far the element sinks while pressed, in UI units.</summary>
    public float PressDepth { get; set; } = 7f;

    /// <summary>A pointer that went down on it is held and over it (as of the last input pass).</summary>
    public bool IsPressed { get; internal set; }
    internal bool GroupsAllow = true;

    /// <summary>Interactable, enabled, active, and not switched off by a <see cref="CanvasGroup"/> above it.</summary>
    public bool IsInteractable() => Interactable && GroupsAllow && IsActiveAndEnabled;

    public bool IsSelected => GameObject is not null && ReferenceEquals(GameObject.Runtime.Ui.Selected, GameObject);

    /// <summary>The tint of the target graphic for the current state.</summary>
    public Color StateTint => !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : Engine.Color.White;

    /// <summary>It became the selected object.</summary>
    protected internal virtual void OnSelect() { }
    /// <summary>Another object (or none) became the selected object.</summary>
    protected internal virtual void OnDeselect() { }

    public virtual void OnPointerDown(PointerEventData eventData) { }
    public virtual void OnPointerUp(PointerEventData eventData) { }
    public virtual void OnPointerClick(PointerEventData eventData) { }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        var ui = GameObject.Runtime.Ui;
        if (ReferenceEquals(ui.Selected, GameObject)) ui.Selected = null;
    }
}
