using Engine;

/// <summary>Base of every screen and popup. Shown and hidden through a panel manager; a
/// duplicated panel is destroyed instead of deactivated when it hides.</summary>
public class Panel : Component
{
    public bool tapToHide = true;
    public bool physicBackEnable = true;
    public bool duplicated;

    /// <summary>Whether the back operation may close this panel.</summary>
    public virtual bool PhysicBackEnable => physicBackEnable;

    protected override void OnStart() => Start();

    /// <summary>The panel's start hook (panels that need one override it).</summary>
    protected virtual void Start() { }

    public virtual void Show(object? data, bool duplicated)
    {
        this.duplicated = duplicated;
        SceneObject.SetActive(true);
    }

    public virtual void Hide(object? data = null)
    {
        if (duplicated) SceneObject.Destroy(SceneObject);
        else SceneObject.SetActive(false);
    }

    public virtual void Back()
    {
        if (PhysicBackEnable) Hide(null);
    }
}
