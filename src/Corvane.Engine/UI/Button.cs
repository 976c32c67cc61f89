namespace Corvane.Engine.UI;

/// <summary>
/// Raises <see cref="clicked"/> when a primary press begins and ends on it. Shows its state by tinting
/// <see cref="tinted"/> (the graphic on its object unless set): normal, highlighted under the pointer,
/// pressed, disabled. It does not react while <see cref="interactable"/> is off or a canvas group above is not interactable.
/// </summary>
public sealed class Button : Component, IPointerDownReceiver, IPointerUpReceiver, IPointerEnterReceiver, IPointerExitReceiver, IPointerClickReceiver
{
    [EditorField] private bool _interactable = true;
    private bool _pressed;
    private bool _over;

    /// <summary>Whether the button reacts; off, it shows <see cref="offTint"/>.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ShowState();
        }
    }

    public Graphic? tinted;

    public Color idleTint = Color.white;
    public Color hoverTint = new(0.96f, 0.96f, 0.96f);
    public Color pressTint = new(0.78f, 0.78f, 0.78f);
    public Color offTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Raised on a click; scripts add listeners.</summary>
    public UIEvent clicked { get; } = new();

    public bool IsInteractable() => interactable && CanvasGroup.InteractableAt(Transform);

    public void OnPointerDown(PointerEvent eventData)
    {
        if (eventData.button == Input.PointerButton.Left && IsInteractable())
        {
            _pressed = true;
        }
        ShowState();
    }

    public void OnPointerUp(PointerEvent eventData)
    {
        if (eventData.button == Input.PointerButton.Left)
        {
            _pressed = false;
        }
        ShowState();
    }

    public void OnPointerEnter(PointerEvent eventData)
    {
        _over = true;
        ShowState();
    }

    public void OnPointerExit(PointerEvent eventData)
    {
        _over = false;
        ShowState();
    }

    public void OnPointerClick(PointerEvent eventData)
    {
        if (eventData.button == Input.PointerButton.Left && IsInteractable())
        {
            clicked.Invoke();
        }
    }

    protected internal override void OnCreated() => tinted ??= GetComponent<Graphic>();

    protected internal override void OnEnabled() => ShowState();

    protected internal override void OnDisabled()
    {
        _pressed = false;
        _over = false;
        if (tinted is { IsDestroyed: false } g)
        {
            g.tint = idleTint;
        }
    }

    private void ShowState()
    {
        if (tinted is not { IsDestroyed: false } g)
        {
            return;
        }
        g.tint = !IsInteractable() ? offTint : _pressed ? pressTint : _over ? hoverTint : idleTint;
    }
}
