using System.Collections.Frozen;

namespace Game.Content.Audio;

/// <summary>
/// Every sound of the game, synthesised on demand by name. Each clip draws its noise from a source seeded by its
/// name, so a build gives the same samples every time. Effects and voices are normalised to one loudness; the theme
/// sits quieter under them.
/// </summary>
public static class SoundBank
{
    /// <summary>Loudness every effect and voice is normalised to (see <see cref="Mastering.Loudness"/>).</summary>
    public const double EffectLoudness = -17;
    /// <summary>
    /// The two greetings always sound together, so each sits 2 dB under the effects and the pair lands near them.
    /// </summary>
    public const double GreetingLoudness = EffectLoudness - 2;
    /// <summary>The theme's loudness: well under the effects, so they read clearly over the music.</summary>
    public const double ThemeLoudness = -25;
    /// <summary>The theme's peaks are kept at or under this, below the quietest-peaking effect (the greetings count as one pair).</summary>
    public const double ThemePeakDb = -11;

    public const string Theme = "Theme";

    /// <summary>Sound-effect clips, one per effect the sound manager plays.</summary>
    public static readonly IReadOnlyList<string> EffectNames =
    [
        "ButtonClick", "Pouring", "DoneSomething", "DropSomeThing", "BlendSound", "PourDispenser", "Freeze",
        "FridgeCloseOpen", "Drinking", "TakePicture", "DestroyFruit", "Eat", "Incorrect", "Howl", "Laugh", "Scrap",
    ];

    public static readonly IReadOnlyList<string> VoiceOverNames = ["VoiceOver_0", "VoiceOver_1", "VoiceOver_2", "VoiceOver_3"];
    public static readonly IReadOnlyList<string> DrinkWithStrawNames = ["DrinkWithStraw_0", "DrinkWithStraw_1", "DrinkWithStraw_2"];
    public static readonly IReadOnlyList<string> GreetingNames = ["HelloBoy", "HelloGirl"];

    static readonly FrozenDictionary<string, Func<Rng, float[]>> Recipes = new Dictionary<string, Func<Rng, float[]>>
    {
        ["ButtonClick"] = Effects.ButtonClick,
        ["Pouring"] = Effects.Pouring,
        ["DoneSomething"] = Effects.DoneSomething,
        ["DropSomeThing"] = Effects.DropSomeThing,
        ["BlendSound"] = Effects.BlendSound,
        ["PourDispenser"] = Effects.PourDispenser,
        ["Freeze"] = Effects.Freeze,
        ["FridgeCloseOpen"] = Effects.FridgeCloseOpen,
        ["Drinking"] = Effects.Drinking,
        ["TakePicture"] = Effects.TakePicture,
        ["DestroyFruit"] = Effects.DestroyFruit,
        ["Eat"] = Effects.Eat,
        ["Incorrect"] = Effects.Incorrect,
        ["Howl"] = Voices.Howl,
        ["Laugh"] = Voices.Laugh,
        ["Scrap"] = Effects.Scrap,
        ["VoiceOver_0"] = r => Voices.VoiceOver(0, r),
        ["VoiceOver_1"] = r => Voices.VoiceOver(1, r),
        ["VoiceOver_2"] = r => Voices.VoiceOver(2, r),
        ["VoiceOver_3"] = r => Voices.VoiceOver(3, r),
        ["DrinkWithStraw_0"] = r => Effects.Straw(0, r),
        ["DrinkWithStraw_1"] = r => Effects.Straw(1, r),
        ["DrinkWithStraw_2"] = r => Effects.Straw(2, r),
        ["HelloBoy"] = Voices.HelloBoy,
        ["HelloGirl"] = Voices.HelloGirl,
        [Theme] = Audio.Theme.Render,
    }.ToFrozenDictionary();

    /// <summary>Every clip name, the theme last.</summary>
    public static readonly IReadOnlyList<string> Names =
        [.. EffectNames, .. VoiceOverNames, .. DrinkWithStrawNames, .. GreetingNames, Theme];

    public static bool Contains(string name) => Recipes.ContainsKey(name);

    /// <summary>Builds one clip. Unknown names throw <see cref="KeyNotFoundException"/>; use <see cref="TryBuild"/> to avoid that.</summary>
    public static Clip Build(string name)
    {
        if (!Recipes.TryGetValue(name, out var recipe))
            throw new KeyNotFoundException($"No sound named '{name}'.");
        var samples = recipe(new Rng(Rng.SeedOf(name)));
        bool loop = name == Theme;
        if (loop)
        {
            Mastering.Normalise(samples, ThemeLoudness);
            Mastering.LimitLoop(samples, (float)Dsp.FromDb(ThemePeakDb));
        }
        else
        {
            Mix.RemoveDc(samples);
            Mastering.Normalise(samples, GreetingNames.Contains(name) ? GreetingLoudness : EffectLoudness);
        }
        return new Clip(name, samples, loop);
    }

    public static bool TryBuild(string name, out Clip? clip)
    {
        clip = Recipes.ContainsKey(name) ? Build(name) : null;
        return clip is not null;
    }

    /// <summary>Builds every clip, in parallel, in the order of <see cref="Names"/>.</summary>
    public static IReadOnlyList<Clip> BuildAll(bool parallel = true)
    {
        var clips = new Clip[Names.Count];
        if (parallel)
            Parallel.For(0, Names.Count, i => clips[i] = Build(Names[i]));
        else
            for (int i = 0; i < Names.Count; i++) clips[i] = Build(Names[i]);
        return clips;
    }

    /// <summary>Writes every clip as NAME.wav (16-bit PCM) into <paramref name="folder"/>, creating it if needed. Returns the paths.</summary>
    public static IReadOnlyList<string> ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var clip in BuildAll())
        {
            string path = Path.Combine(folder, clip.Name + ".wav");
            clip.WriteWav(path);
            paths.Add(path);
        }
        return paths;
    }
}
