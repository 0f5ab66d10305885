using System.Diagnostics;

namespace Engine;

/// <summary>A named builder of a scene-object hierarchy (what a designer's prefab is). While it
/// builds, no hook runs; once the whole hierarchy stands under its parent, every component of
/// the active objects gets its creation and enable hooks, before <see cref="Instantiate"/>
/// returns. A template built in stages (<see cref="Staged"/>) can also be built a few stages a
/// frame (<see cref="Spread"/>), so that a big scene never holds one frame for long.</summary>
public sealed class Template
{
    readonly Func<SceneObject>? build;
    readonly Func<IEnumerable<SceneObject?>>? stages;

    public Template(string name, Func<SceneObject> build) { Name = name; this.build = build; }

    Template(string name, Func<IEnumerable<SceneObject?>> stages) { Name = name; this.stages = stages; }

    /// <summary>A template whose builder yields its root first, then null after each further
    /// stage; the stages together build what one builder would.</summary>
    public static Template Staged(string name, Func<IEnumerable<SceneObject?>> stages) => new(name, stages);

    public string Name { get; }

    /// <summary>Builds a new copy under <paramref name="parent"/> keeping the template's local
    /// values (null: a root of the active scene).</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var world = World.Current;
        world.Lifecycle.BeginBuild();
        SceneObject root;
        try
        {
            root = build != null ? build() : BuildAllStages();
            root.SourceTemplate = this;
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        }
        finally { world.Lifecycle.EndBuild(); }
        if (!world.Lifecycle.Building && root.ActiveInHierarchy) world.Lifecycle.ActivateTree(root);
        return root;
    }

    public T? Instantiate<T>(Transform? parent = null) where T : class => Instantiate(parent).GetComponent<T>();

    SceneObject BuildAllStages()
    {
        using var e = stages!().GetEnumerator();
        if (!e.MoveNext() || e.Current == null) throw new InvalidOperationException($"template '{Name}' yielded no root");
        var root = e.Current;
        while (e.MoveNext()) { }
        return root;
    }

    /// <summary>Starts building a copy under <paramref name="parent"/> over several frames: each
    /// <see cref="SpreadBuild.Advance"/> runs stages until its budget is spent. The copy stays
    /// inactive (not drawn, takes no pointer, no hook has run) until
    /// <see cref="SpreadBuild.Activate"/>. A template of one builder is built whole by the first
    /// call.</summary>
    public SpreadBuild Spread(Transform parent) => new(this, parent, stages != null ? stages().GetEnumerator() : null);

    /// <summary>A copy of a template being built a few stages a frame. Cancel it (or destroy its
    /// parent) to drop what was built so far.</summary>
    public sealed class SpreadBuild
    {
        readonly Template template;
        readonly Transform parent;
        IEnumerator<SceneObject?>? stages;
        bool rootWasActive, done, cancelled, activated;

        internal SpreadBuild(Template template, Transform parent, IEnumerator<SceneObject?>? stages)
        {
            this.template = template; this.parent = parent; this.stages = stages;
        }

        /// <summary>The copy so far (null before the first stage).</summary>
        public SceneObject? Root { get; private set; }

        /// <summary>Every stage has run and the copy waits, inactive, for <see cref="Activate"/>.</summary>
        public bool IsBuilt => done && !cancelled && Root != null && Root.IsAlive;

        /// <summary>Neither built nor given up: more calls of <see cref="Advance"/> are due.</summary>
        public bool IsBuilding => !done && !cancelled && parent.SceneObject.IsAlive;

        /// <summary>Stages the build, at least one, then more while <paramref name="budget"/>
        /// lasts; true once every stage has run. A build whose parent is gone gives up.</summary>
        public bool Advance(TimeSpan budget)
        {
            if (done || cancelled) return IsBuilt;
            if (!parent.SceneObject.IsAlive || (Root != null && !Root.IsAlive)) { Cancel(); return false; }
            var world = World.Current;
            long ticks = budget.TotalSeconds * Stopwatch.Frequency >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)(budget.TotalSeconds * Stopwatch.Frequency);
            long until = Stopwatch.GetTimestamp() + ticks;
            world.Lifecycle.BeginBuild();
            try
            {
                do
                {
                    if (!Step()) { Finish(); break; }
                } while (Stopwatch.GetTimestamp() < until);
            }
            catch
            {
                Cancel();
                throw;
            }
            finally { world.Lifecycle.EndBuild(); }
            return done;
        }

        /// <summary>One stage; false when there is none left.</summary>
        bool Step()
        {
            if (stages == null)
            {
                if (Root != null) return false;
                Hold(template.build!());
                return true;
            }
            if (!stages.MoveNext()) return false;
            if (Root == null)
            {
                if (stages.Current == null) throw new InvalidOperationException($"template '{template.Name}' yielded no root");
                Hold(stages.Current);
            }
            return true;
        }

        // The root is put under its parent at once, inactive: it goes with its parent, and the
        // stages still to come add to an object that is neither drawn nor running.
        void Hold(SceneObject root)
        {
            Root = root;
            root.SourceTemplate = template;
            rootWasActive = root.ActiveSelf;
            root.SetActive(false);
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        void Finish()
        {
            done = true;
            stages?.Dispose();
            stages = null;
        }

        /// <summary>Builds whatever is left at once (a caller that cannot wait any longer).</summary>
        public void Complete()
        {
            while (IsBuilding) Advance(TimeSpan.MaxValue);
        }

        /// <summary>Makes the built copy what <see cref="Instantiate"/> would have returned: its
        /// root active as the template left it, every hook due run. Null when it was given up.</summary>
        public SceneObject? Activate()
        {
            if (!IsBuilt || activated) return null;
            activated = true;
            var root = Root!;
            if (rootWasActive) root.SetActive(true);
            rootWasActive = false;
            return root;
        }

        /// <summary>Drops the copy and the stages not run yet.</summary>
        public void Cancel()
        {
            if (cancelled || activated) return;
            cancelled = true;
            stages?.Dispose();
            stages = null;
            if (Root != null && Root.IsAlive) SceneObject.DestroyImmediate(Root);
        }
    }
}
