using System.Globalization;
using Pravok.Engine;
using Pravok.Engine.Animation;

/// <summary>Constants the whole game shares, and the money formatter.</summary>
public static class GlobalDefines
{
    public enum ELevelChunkType
    {
        BLANK = 0,
        BASE = 1,
        STORAGE = 2,
        MOTHER_NODE = 3,
    }

    public const int CHUNK_SIZE = 15;
    public const float CHUNK_COLLIDER_OVERHANG = 1.5f;
    public const float THROW_POWER = 1.0f;
    public const float HIDE_BUBBLE_DELAY = 2.0f;
    public const float UNLOCK_CAM_WAIT_TIME = 1.0f;
    public const string TAG_PLAYER = "Player";
    public const string SAVE_KEY_CURR_MONEY = "skcm";
    public const string SAVE_KEY_CURR_GEMS = "skcg";

    /// <summary>The animator parameter hash of "MoveSpeed", the character's walking speed from 0 to 1.</summary>
    public static readonly int ANIM_MOVESPEED_STRINGTOHASH = Animator.StringToHash("MoveSpeed");

    /// <summary>Abbreviations of the thousand-powers from a million up: M, B, T, Q, then "AA" to "DZ" without W.</summary>
    public static readonly string[] MONEY_SUFFIX = BuildMoneySuffixes();

    // Thresholds of the abbreviated form; the game shows money in full, so none are set.
    private static readonly List<double> _moneyThresholdValues = new();

    private static string[] BuildMoneySuffixes()
    {
        var suffixes = new List<string>(104) { "M", "B", "T", "Q" };
        for (char first = 'A'; first <= 'D'; first++)
        {
            for (char second = 'A'; second <= 'Z'; second++)
            {
                if (second == 'W') continue;
                suffixes.Add(string.Concat(first.ToString(), second.ToString()));
            }
        }
        return suffixes.ToArray();
    }

    /// <summary>
    /// The display text of a money amount in the device's number format: group separators and no decimals, or two
    /// decimals below 1000 when <paramref name="useDecimalUnderThousand"/> is set. The other parameters shape the
    /// abbreviated form, used only when thresholds exist.
    /// </summary>
    public static string DoubleToFormattedString(double value, Color? valueColour = null, bool useShortFormat = false,
        bool useDecimalUnderThousand = false, int decimalPlaces = 2)
    {
        if (_moneyThresholdValues.Count > 0 && value >= 1_000_000)
        {
            for (int i = 2; i < _moneyThresholdValues.Count && i - 2 < MONEY_SUFFIX.Length; i++)
            {
                if (_moneyThresholdValues[i] <= value) continue;
                double quotient = value / _moneyThresholdValues[i - 1];
                string number = quotient.ToString(useShortFormat ? "N0" : "N" + decimalPlaces.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);
                string suffix = MONEY_SUFFIX[i - 2];
                if (valueColour.HasValue)
                    suffix = string.Format(CultureInfo.InvariantCulture, "<#{0}>{1}</color>", ToHexRGBA(valueColour.Value), suffix);
                return number + suffix;
            }
        }
        bool withDecimals = useDecimalUnderThousand && value < 1000;
        return value.ToString(withDecimals ? "N2" : "N0", CultureInfo.CurrentCulture);
    }

    private static string ToHexRGBA(Color color)
    {
        static int Channel(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Channel(color.r):X2}{Channel(color.g):X2}{Channel(color.b):X2}{Channel(color.a):X2}");
    }
}
