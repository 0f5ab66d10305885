using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>
/// The values a numeric field of a settings asset may take. Settings files are edited by hand,
/// so a value outside the range (or not a number) is moved to the nearest end with one warning
/// when the asset is read, and the game never runs with it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SettingRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    /// <summary>Clamps every ranged field and property of <paramref name="settings"/>; one
    /// warning per value moved.</summary>
    public static void Apply(object settings, string assetName, Logger log)
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        var type = settings.GetType();
        foreach (var member in type.GetFields(Public).Cast<MemberInfo>().Concat(type.GetProperties(Public).Where(p => p.CanRead && p.CanWrite)))
        {
            if (member.GetCustomAttribute<SettingRangeAttribute>() is not { } range) continue;
            var (get, set, memberType) = member switch
            {
                FieldInfo f => ((Func<object?>)(() => f.GetValue(settings)), (Action<object?>)(v => f.SetValue(settings, v)), f.FieldType),
                PropertyInfo p => (() => p.GetValue(settings), v => p.SetValue(settings, v), p.PropertyType),
                _ => throw new InvalidOperationException(),
            };
            object? value = get();
            if (value == null) continue;
            double d = memberType.IsEnum ? Convert.ToDouble(Convert.ToInt64(value, CultureInfo.InvariantCulture)) : Convert.ToDouble(value, CultureInfo.InvariantCulture);
            if (d >= range.Min && d <= range.Max) continue;
            double clamped = double.IsNaN(d) ? range.Min : Math.Clamp(d, range.Min, range.Max);
            var underlying = memberType.IsEnum ? Enum.GetUnderlyingType(memberType) : memberType;
            object back = Convert.ChangeType(clamped, underlying, CultureInfo.InvariantCulture);
            set(memberType.IsEnum ? Enum.ToObject(memberType, back) : back);
            log.Warning($"Settings asset '{assetName}': {member.Name} {Show(d)} is outside {Show(range.Min)}..{Show(range.Max)}, using {Show(clamped)}");
        }
    }

    static string Show(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);
}
