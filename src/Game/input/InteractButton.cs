using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The interaction control, on the diver: while the diver stands at something it can take (a collider tagged "Pickup"
/// with an <see cref="Itakeable"/>), the play screen's "Interactbutton" shows, and a press of it, of E or of a pad's
/// west button takes the one reached last. Walking off everything hides the button again.
/// </summary>
public sealed class InteractButton : Component
{
    /// <summary>The play screen's interact button.</summary>
    public Button? Button;

    /// <summary>What a press takes now.</summary>
    public Itakeable? _currenttakeable;

    // Everything in reach, in the order it was reached; a handful at most.
    private readonly List<Itakeable> _inReach = new(4);
    private readonly List<SceneObject> _owners = new(4);

    /// <summary>Takes what the diver stands at, if anything.</summary>
    public void Press()
    {
        Prune();
        _currenttakeable?.Interact();
        Prune();
    }

    protected override void Awake()
    {
        Button = World.Find("Interactbutton")?.GetComponent<Button>();
        Button?.OnClick.AddListener(Press);
        Show(false);
    }

    protected override void OnDestroy() => Button?.OnClick.RemoveListener(Press);

    protected override void OnDisable()
    {
        _inReach.Clear();
        _owners.Clear();
        Refresh();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var owner = other.SceneObject;
        if (owner.CompareTag("Pickup") && owner.GetComponent<Itakeable>() is { } takeable && !_inReach.Contains(takeable))
        {
            _inReach.Add(takeable);
            _owners.Add(owner);
            Refresh();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var index = _owners.IndexOf(other.SceneObject);
        if (index >= 0)
        {
            _inReach.RemoveAt(index);
            _owners.RemoveAt(index);
            Refresh();
        }
    }

    // Something taken, switched off or gone leaves the reach at once, even before its trigger reports it.
    private void Prune()
    {
        var changed = false;
        for (var i = _owners.Count - 1; i >= 0; i--)
        {
            if (!_owners[i].IsAlive() || !_owners[i].ActiveInHierarchy)
            {
                _inReach.RemoveAt(i);
                _owners.RemoveAt(i);
                changed = true;
            }
        }

        if (changed)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        _currenttakeable = _inReach.Count > 0 ? _inReach[^1] : null;
        Show(_currenttakeable is not null);
    }

    private void Show(bool shown)
    {
        if (Button is { IsDestroyed: false } button)
        {
            button.SceneObject.SetActive(shown);
        }
    }
}
