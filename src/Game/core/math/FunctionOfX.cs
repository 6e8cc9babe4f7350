using System.Globalization;
using System.Text;
using Pravok.Engine;

/// <summary>
/// A function of x made of terms multiplier · x^power. The public working fields are <see cref="Run"/>'s running
/// state, overwritten by every call, so one instance must not run two evaluations at once.
/// </summary>
[Serializable]
public class FunctionOfX
{
    [Serializable]
    public class FunctionSegment
    {
        [Serialized] internal float _multiplier;
        [Serialized] internal int _powerInt;
        [Serialized] internal bool _doUsePowerFloat;
        [Serialized] internal float _powerFloat;

        internal float EffectivePower => _doUsePowerFloat ? _powerFloat : _powerInt;
    }

    /// <summary>Marks the description field for an editor drawer; it has no behaviour of its own.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class FunctionOfXDescriptionAttribute : Attribute
    {
    }

    [Serialized] internal FunctionSegment[] _segments = Array.Empty<FunctionSegment>();
    [Serialized, FunctionOfXDescription] internal string _functionDescriptionString = string.Empty;

    public float returnValue;
    public float tempPow;
    public int x;
    public int y;

    /// <summary>The sum of the terms at forX. An integer power below 1 counts as 0, so such a term adds its multiplier.</summary>
    public float Run(float forX)
    {
        returnValue = 0f;
        for (x = 0; x < _segments.Length; x++)
        {
            var segment = _segments[x];
            if (segment._doUsePowerFloat)
            {
                tempPow = segment._powerFloat switch
                {
                    0f => 1f,
                    1f => forX,
                    _ => MathF.Pow(forX, segment._powerFloat),
                };
            }
            else
            {
                tempPow = 1f;
                for (y = 0; y < segment._powerInt; y++) tempPow *= forX;
            }
            returnValue += segment._multiplier * tempPow;
        }
        return returnValue;
    }

    /// <summary>The terms as text, highest power first, for example 2x^2 -3x + 1. Sorts the array in place; "0" for no terms.</summary>
    public static string MakeFunctionDescriptionString(FunctionSegment?[]? segments)
    {
        if (segments is null || segments.Length == 0) return "0";
        Array.Sort(segments, sortSegmentByPower);
        var sb = new StringBuilder();
        for (int i = 0; i < segments.Length; i++)
        {
            var segment = segments[i];
            if (segment is null) continue;
            float power = segment.EffectivePower;
            if (i > 0 && segment._multiplier >= 0f) sb.Append("+ ");
            if (segment._multiplier != 1f || power == 0f) sb.Append(segment._multiplier.ToString(CultureInfo.CurrentCulture));
            if (power != 0f)
            {
                sb.Append('x');
                if (power != 1f)
                {
                    sb.Append('^');
                    sb.Append(segment._doUsePowerFloat
                        ? segment._powerFloat.ToString(CultureInfo.CurrentCulture)
                        : segment._powerInt.ToString(CultureInfo.CurrentCulture));
                }
            }
            if (i < segments.Length - 1) sb.Append(' ');
        }
        return sb.ToString();
    }

    // Highest effective power first; null entries after all others.
    private static int sortSegmentByPower(FunctionSegment? segA, FunctionSegment? segB)
    {
        if (segA is null) return segB is null ? 0 : 1;
        if (segB is null) return -1;
        return segB.EffectivePower.CompareTo(segA.EffectivePower);
    }
}
