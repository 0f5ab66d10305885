namespace Engine;

/// <summary>
/// Where a component is in its life. The moves <see cref="Lifecycle"/> allows:
/// <code>
/// New → Created              creation hook
/// Created → Enabled          enable hook, start still due
/// Enabled → Running          start hook
/// Enabled → Created          disabled before it started
/// Running ⇄ Disabled         disable and enable hooks after the start
/// any but Destroyed → Destroyed
/// </code>
/// Live (enabled and active in the hierarchy) means <see cref="Enabled"/> or <see cref="Running"/>;
/// started means <see cref="Running"/> or <see cref="Disabled"/>.
/// </summary>
public enum ComponentStage
{
    /// <summary>Attached; its creation hook has not run (its object has not been active yet).</summary>
    New,
    /// <summary>Created, not live, not started.</summary>
    Created,
    /// <summary>Live; its start hook is due.</summary>
    Enabled,
    /// <summary>Live and started: it receives its per-frame hooks.</summary>
    Running,
    /// <summary>Started, then disabled or deactivated.</summary>
    Disabled,
    /// <summary>Its destroy hook has run (or it went without ever being created); nothing follows.</summary>
    Destroyed,
}
