using System.Collections;
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>A button that fires <see cref="onProgess"/> every <see cref="timeDelay"/> seconds
/// while held, until <see cref="ctimeMax"/> seconds of budget are spent (a click spends one step).
/// With an owner id other than -1 every press starts with a full budget and the release sends
/// <c>StopPourWater</c>; with -1 the budget carries over until <see cref="Init"/>. The sums are
/// single precision: 0.2 s steps of a 5 s budget give 26 events, 0.25 s steps 20.
/// <see cref="Init"/> starts a fresh budget, so an owner that arms the button gets all of it
/// whatever presses it took before.</summary>
public class ButtonHold : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public float activeScale = 1f;
    public bool playSoundClick = true;
    public UiEvent onProgess { get; } = new();
    public UiEvent onClick { get; } = new();
    public Transform? iconButton;
    public Vector3 DeltaPos;
    public Vector3 StartPosIcon;
    public float timeDelay = 0.055f;
    public float ctimeMax = 3f;
    public float ctimeProges;
    public float ctime;
    public bool isClicked;
    public int id;
    Vector3 baseScale = Vector3.One;
    Routine? press;

    public void Init(float timeDelay_, float ctimeMax_, int id_)
    {
        timeDelay = timeDelay_;
        ctimeMax = ctimeMax_;
        id = id_;
        ctimeProges = timeDelay;
        ctime = 0;
    }

    protected override void OnStart()
    {
        baseScale = Transform.LocalScale;
        if (iconButton != null) StartPosIcon = iconButton.LocalPosition;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (iconButton != null) iconButton.TweenLocalMove(StartPosIcon - DeltaPos, 0.1f).SetEase(Ease.Linear);
        ctimeProges = 0;
        if (press != null) this.StopRoutine(press);
        press = this.StartRoutine(Press());
    }

    IEnumerator Press()
    {
        isClicked = true;
        float t = 0;
        while (t < ButtonBase.ZoomInTime)
        {
            t += Time.DeltaTime;
            Transform.LocalScale = baseScale + (baseScale * activeScale - baseScale) * Math.Clamp(t / ButtonBase.ZoomInTime, 0f, 1f);
            yield return null;
        }
    }

    protected override void OnUpdate()
    {
        if (!isClicked || ctime >= ctimeMax) return;
        ctimeProges += Time.DeltaTime;
        if (ctimeProges > timeDelay)
        {
            ctimeProges = 0;
            ctime += timeDelay;
            onProgess.Invoke();
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        // Switched off while held, the button has already let go (see OnDisable).
        if (!isClicked) { Transform.LocalScale = baseScale; return; }
        Release();
    }

    /// <summary>Switched off while held, the button lets go at once: no finger is known to be on
    /// it when it comes back, and its owner hears the stop now rather than never.</summary>
    protected override void OnDisable()
    {
        if (isClicked) Release();
    }

    void Release()
    {
        if (id != -1)
        {
            ctime = 0;
            EventDispatcher.Dispatch(new EventKey.StopPourWater(id));
        }
        ctimeProges = 0;
        isClicked = false;
        if (iconButton != null) iconButton.TweenLocalMove(StartPosIcon, 0.1f).SetEase(Ease.Linear);
        if (press != null) { this.StopRoutine(press); press = null; }
        Transform.LocalScale = baseScale;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (ctime >= ctimeMax) return;
        ctimeProges = 0;
        ctime += timeDelay;
        onClick.Invoke();
    }
}
