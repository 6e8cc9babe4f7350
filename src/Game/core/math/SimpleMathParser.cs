using System.Globalization;
using System.Text.RegularExpressions;

namespace KelvorEngine;

/// <summary>
/// A single-pass tokenizer of arithmetic texts. It alternates between expecting an operand and expecting an
/// operator and reports what it reads through callbacks; it builds nothing itself. Number literals read "." as the
/// decimal point whatever the culture.
/// </summary>
public static partial class SimpleMathParser
{
    [Flags]
    public enum EParseOptions
    {
        NONE = 0,

        /// <summary>An operand right after an operand multiplies: 2x, x(x + 1), (a)(b).</summary>
        IMPLICIT_MULTIPLICATION = 1,

        /// <summary>Variables are single letters, so xy reads as x then y.</summary>
        SINGLE_LETTER_VARIABLES = 2,

        ALGEBRA = IMPLICIT_MULTIPLICATION | SINGLE_LETTER_VARIABLES,
        PROGRAM = NONE,
    }

    internal const string LOG_TAG = "[SimpleMathParser] ";

    private const string _sMatchWhitespace = "\\s+";

    [GeneratedRegex(_sMatchWhitespace)]
    private static partial Regex Whitespace();

    /// <summary>True when the whole text was read. On a stop, onEnd gets the position of the stop.</summary>
    public static bool ParseExpression(
        string expr,
        Action<string, float> onNumber,
        Action<string, int> onOperator,
        Action<string?> onOpenParenthesis,
        Action onCloseParenthesis,
        Action<string> onVariable,
        Action onSeparator,
        Action<int> onEnd,
        EParseOptions parseOptions)
    {
        if (expr.Contains(' ', StringComparison.Ordinal)) expr = Whitespace().Replace(expr, string.Empty);
        bool implicitMultiplication = (parseOptions & EParseOptions.IMPLICIT_MULTIPLICATION) != 0;
        bool expectingOperand = true;
        int pos = 0;
        while (pos < expr.Length)
        {
            char c = expr[pos];
            if (expectingOperand)
            {
                if (IsNumber(expr, pos, out int length, out float value))
                {
                    onNumber(expr.Substring(pos, length), value);
                    pos += length;
                    expectingOperand = false;
                }
                else if (IsName(expr, pos, out length, out string name, out bool isFunction, parseOptions))
                {
                    pos += length;
                    if (isFunction)
                    {
                        onOpenParenthesis(name);
                        pos++; // the "(" after the name
                    }
                    else
                    {
                        onVariable(name);
                        expectingOperand = false;
                    }
                }
                else if (c == '(')
                {
                    onOpenParenthesis(null);
                    pos++;
                }
                else if (IsOperator(expr, pos, false, out length, out int arity))
                {
                    onOperator(expr.Substring(pos, length), arity);
                    pos += length;
                }
                else
                {
                    break;
                }
            }
            else
            {
                if (IsOperator(expr, pos, true, out int length, out int arity))
                {
                    onOperator(expr.Substring(pos, length), arity);
                    pos += length;
                    expectingOperand = true;
                }
                else if (c == ')')
                {
                    onCloseParenthesis();
                    pos++;
                }
                else if (c == ',')
                {
                    onSeparator();
                    pos++;
                    expectingOperand = true;
                }
                else if (implicitMultiplication && (IsNumber(expr, pos, out _, out _) || IsName(expr, pos, out _, out _, out _, parseOptions) || c == '('))
                {
                    // Nothing is consumed: the operand is read next, as if a "*" stood before it.
                    onOperator("*", 0);
                    expectingOperand = true;
                }
                else
                {
                    break;
                }
            }
        }
        onEnd(pos);
        return pos >= expr.Length;
    }

    /// <summary>An optional "-", then digits with at most one "."; at least one digit.</summary>
    public static bool IsNumber(string str, int start, out int length, out float value)
    {
        int pos = start;
        if (pos < str.Length && str[pos] == '-') pos++;
        bool seenPoint = false, seenDigit = false;
        for (; pos < str.Length; pos++)
        {
            char c = str[pos];
            if (char.IsAsciiDigit(c)) seenDigit = true;
            else if (c == '.' && !seenPoint) seenPoint = true;
            else break;
        }
        length = pos - start;
        value = 0f;
        if (!seenDigit) return false;
        return float.TryParse(str.AsSpan(start, length), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
            CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Expecting an infix operator, one of % * + - / ^ (arity 0); expecting an operand, only the prefix "-" (arity −1).
    /// </summary>
    public static bool IsOperator(string str, int start, bool isExpectingInfixOrPostfix, out int length, out int arity)
    {
        length = 0;
        arity = 0;
        if (start >= str.Length) return false;
        char c = str[start];
        if (isExpectingInfixOrPostfix)
        {
            if (c is not ('%' or '*' or '+' or '-' or '/' or '^')) return false;
        }
        else
        {
            if (c != '-') return false;
            arity = -1;
        }
        length = 1;
        return true;
    }

    /// <summary>
    /// A run of ASCII letters, digits and "_" that starts with a letter ("_" too without single-letter variables);
    /// a function when "(" follows. Single-letter variables cut a longer run that is no function to its first
    /// letter; with implicit multiplication too, a single letter before "(" is a variable times a bracket.
    /// </summary>
    public static bool IsName(string str, int start, out int length, out string name, out bool isFunction, EParseOptions options)
    {
        length = 0;
        name = string.Empty;
        isFunction = false;
        if (start >= str.Length) return false;
        bool singleLetters = (options & EParseOptions.SINGLE_LETTER_VARIABLES) != 0;
        char first = str[start];
        if (!char.IsAsciiLetter(first) && (singleLetters || first != '_')) return false;
        int end = start + 1;
        while (end < str.Length && (char.IsAsciiLetterOrDigit(str[end]) || str[end] == '_')) end++;
        length = end - start;
        isFunction = end < str.Length && str[end] == '(';
        if (singleLetters)
        {
            if (length == 1 && isFunction && (options & EParseOptions.IMPLICIT_MULTIPLICATION) != 0) isFunction = false;
            else if (length > 1 && !isFunction) length = 1;
        }
        name = str.Substring(start, length);
        return true;
    }
}
