namespace Orchard.Engine.UI;

/// <summary>
/// An on/off switch flipped by a click. <see cref="OnGraphic"/> is enabled while on and <see cref="OffGraphic"/> while
/// off. In a <see cref="UiToggleGroup"/> at most one toggle is on, and the one that is on stays on when clicked
/// unless the group allows switching off.
/// </summary>
public sealed class UiToggle : UiSelectable, IPointerClickHandler
{
    private bool _isOn;
    private UiToggleGroup? _group;
    private UiGraphic? _onGraphic;
    private UiGraphic? _offGraphic;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public UiGraphic? OnGraphic
    {
        get => _onGraphic;
        set { _onGraphic = value; UpdateGraphics(); }
    }

    public UiGraphic? OffGraphic
    {
        get => _offGraphic;
        set { _offGraphic = value; UpdateGraphics(); }
    }

    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.TurnedOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        UpdateGraphics();
        if (value) _group?.TurnedOn(this);
        if (notify) OnValueChanged?.Invoke(value);
    }

    private void UpdateGraphics()
    {
        if (_onGraphic != null) _onGraphic.Enabled = _isOn;
        if (_offGraphic != null) _offGraphic.Enabled = !_isOn;
    }

    void IPointerClickHandler.OnPointerClick(UiPointer pointer)
    {
        if (!IsInteractable) return;
        if (_isOn && _group != null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }
}
