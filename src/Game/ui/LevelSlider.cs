using System.Globalization;
using System.Numerics;
using AnimationSheet;
using Engine;
using Nuvo.Common;
using Nuvo;

/// <summary>
/// A level in percent on a slider, with its digits beside it. While the finger moves the level is
/// heard at once; it is saved when the finger lifts, so a drag writes the preferences once.
/// </summary>
public class LevelSlider : Component, IPointerUpHandler
{
    public Slider? slider;
    public Text? digits;
    /// <summary>Filled as far as the level (the bar's rounded ends keep their shape).</summary>
    public Engine.Image? fill;
    public AudioChannel channel;

    protected override void OnStart() => slider?.onValueChanged.AddListener(OnMove);

    /// <summary>Shows a stored level without hearing or saving anything.</summary>
    public void Show(int percent)
    {
        slider?.SetValueWithoutNotify(percent);
        ShowDigits(percent);
    }

    void ShowDigits(int percent)
    {
        if (digits != null) digits.text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        if (fill != null) fill.fillAmount = percent / 100f;
    }

    static int Percent(float v) => ComfortSettings.Percent((int)MathF.Round(v));

    void OnMove(float v)
    {
        ShowDigits(Percent(v));
        World.Mixer.SetLevel(channel, Percent(v) / 100f);
    }

    public void OnPointerUp(PointerEventData e) => Save();

    public void Save()
    {
        if (slider == null) return;
        int p = Percent(slider.value);
        if (channel == AudioChannel.Music) PlayerData.MusicLevel = p; else PlayerData.SoundFXLevel = p;
    }
}
