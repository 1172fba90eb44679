using Doubleroll.Engine.Input;

namespace Doubleroll.Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when clicked (pressed and released on it without a
/// drag taking the press away) while interactable. A template binds methods with
/// <c>"_onClickTargets"</c> (components) and <c>"_onClickMethods"</c> (names of their
/// parameterless methods), pairwise; those run before the listeners added in code.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [SerializeField] private List<Component> _onClickTargets = new();
    [SerializeField] private List<string> _onClickMethods = new();
    private Action?[]? _bound;

    /// <summary>Listeners run on each click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Binds a component's parameterless method by name, as a template does.</summary>
    public void AddPersistentListener(Component target, string method)
    {
        _onClickTargets.Add(target);
        _onClickMethods.Add(method);
        _bound = null;
    }

    /// <summary>Clicks the button when it is interactable (the input system calls this).</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        Click();
    }

    /// <summary>Runs the click as if the button was clicked (when interactable).</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        if (_bound is null || _bound.Length != _onClickTargets.Count)
        {
            _bound = new Action?[_onClickTargets.Count];
            for (int i = 0; i < _bound.Length; i++)
            {
                var target = _onClickTargets[i];
                string method = i < _onClickMethods.Count ? _onClickMethods[i] : "";
                if (target is null || target.IsDestroyed || method.Length == 0) continue;
                _bound[i] = UiEvent.Bind(target, method, $"button {Transform.Path}");
            }
        }
        foreach (var a in _bound)
        {
            if (a is null) continue;
            try { a(); }
            catch (Exception e) { Log.Exception(e, $"button {Transform.Path}"); }
        }
        OnClick.Invoke();
    }
}
