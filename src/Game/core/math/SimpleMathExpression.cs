using static KelvorEngine.SimpleMathParser;

namespace KelvorEngine;

/// <summary>
/// An arithmetic expression turned once into reverse-Polish form (shunting-yard on the parser's callbacks) and
/// evaluated on demand in floats. Built in: + - * / ^, the prefix minus, atan2, min, max, abs, sign, int, sqrt and
/// the trigonometric functions in radians; any other name goes to the caller's handler. "%" has no meaning here and
/// fails as a parse error. Numeric trouble (division by zero, roots of negatives) gives the float results.
/// </summary>
public class SimpleMathExpression
{
    internal const string LOG_TAG = "[SimpleMathExpression] ";

    /// <summary>The precedence that marks an open bracket or a function call on the operator stack.</summary>
    public const int OPERATOR_PRECEDENCE_OPEN_BRACKET = 10;

    /// <summary>Pushes the value(s) that stand for name and returns true, or returns false for a name it does not know.</summary>
    public delegate bool DNamedTokenHandler(string name, IValueStack valueStack);

    public interface IValueStack
    {
        void PushValues(float[] values);

        /// <summary>Pops into values[popCount − 1] down to values[0], so values[0] is the deepest; false, with nothing popped, when short.</summary>
        bool PopValues(int popCount, float[] values);
    }

    public class ValueStack : IValueStack
    {
        private readonly List<float> _values;

        public ValueStack(int capacity) => _values = new List<float>(capacity);

        public int Count => _values.Count;

        public void PushValues(float[] values) => _values.AddRange(values);

        public void Push(float value) => _values.Add(value);

        public bool PopValues(int popCount, float[] values)
        {
            if (_values.Count < popCount || values.Length < popCount) return false;
            for (int i = popCount - 1; i >= 0; i--)
            {
                values[i] = _values[^1];
                _values.RemoveAt(_values.Count - 1);
            }
            return true;
        }
    }

    public struct RpnToken
    {
        public string _str;
        public float? _value;

        public RpnToken(string str, float? value)
        {
            _str = str;
            _value = value;
        }

        public override readonly string ToString() => _str;
    }

    internal sealed class Operator
    {
        public readonly string _str;
        public readonly int _prec;
        public readonly bool _left;

        public Operator(string str, int prec, bool left)
        {
            _str = str;
            _prec = prec;
            _left = left;
        }
    }

    private static readonly Operator[] _sOperators =
    {
        new("+", 1, true),
        new("-", 1, true),
        new("*", 2, true),
        new("/", 2, true),
        new("^", 3, false),
        new("~", 4, false),
    };

    private readonly string _expr;
    private readonly EParseOptions _parseOptions;
    private readonly List<RpnToken> _rpnTokens = new();
    private readonly Stack<Operator> _operatorStack = new();
    private string? _cachedOpStr;
    private Operator? _cachedOp;

    /// <summary>Parses the text; a text the parser stops on, an unknown operator or an unmatched ")" is a parse error.</summary>
    public SimpleMathExpression(string expr, EParseOptions parseOptions)
    {
        _expr = expr;
        _parseOptions = parseOptions;
        bool parsed = ParseExpression(expr, OnNumber, OnOperator, OnOpenParenthesis, OnCloseParenthesis, OnVariable, OnSeparator, OnEnd, parseOptions);
        if (!parsed) throw ParseError();
    }

    public string Expression => _expr;

    public EParseOptions ParseOptions => _parseOptions;

    /// <summary>The reverse-Polish tokens, in evaluation order.</summary>
    public IReadOnlyList<RpnToken> Tokens => _rpnTokens;

    public float Evaluate(DNamedTokenHandler? namedTokenHandler)
    {
        if (!EvaluateRpn(namedTokenHandler, out float result))
            throw new InvalidOperationException("Failed to evaluate expression: " + _expr);
        return result;
    }

    /// <summary>False with 0 when the evaluation does not end with exactly one value; an unknown name still throws.</summary>
    public bool TryEvaluate(DNamedTokenHandler? namedTokenHandler, out float result) => EvaluateRpn(namedTokenHandler, out result);

    /// <summary>The value with x (or X) standing for the given number; any other name is an error.</summary>
    public float EvaluateForX(float x) => Evaluate((name, stack) =>
    {
        if (name != "x" && name != "X") throw new InvalidOperationException("Unexpected variable: " + name);
        stack.PushValues(new[] { x });
        return true;
    });

    public static bool TryEvaluate(string expr, EParseOptions parseOptions, DNamedTokenHandler? namedTokenHandler, out float result) =>
        new SimpleMathExpression(expr, parseOptions).TryEvaluate(namedTokenHandler, out result);

    public static float Evaluate(string expr, EParseOptions parseOptions, DNamedTokenHandler? namedTokenHandler) =>
        new SimpleMathExpression(expr, parseOptions).Evaluate(namedTokenHandler);

    /// <summary>A formula in x, read with implicit multiplication and single-letter variables.</summary>
    public static float EvaluateForX(string expr, float x) => new SimpleMathExpression(expr, EParseOptions.ALGEBRA).EvaluateForX(x);

    // ---- Building the reverse-Polish list ----

    private FormatException ParseError() => new("Failed to parse expression: " + _expr);

    private void OnNumber(string text, float value) => _rpnTokens.Add(new RpnToken(text, value));

    private void OnVariable(string name) => _rpnTokens.Add(new RpnToken(name, null));

    private void OnOperator(string text, int arity)
    {
        if (arity < 0)
        {
            // The prefix minus: it binds tighter than everything and pops nothing.
            _operatorStack.Push(FindOperator(text == "-" ? "~" : text));
            return;
        }
        var op = FindOperator(text);
        while (_operatorStack.Count > 0)
        {
            var top = _operatorStack.Peek();
            if (top._prec == OPERATOR_PRECEDENCE_OPEN_BRACKET) break;
            if (top._prec < op._prec || (top._prec == op._prec && !top._left)) break;
            _rpnTokens.Add(new RpnToken(_operatorStack.Pop()._str, null));
        }
        _operatorStack.Push(op);
    }

    private Operator FindOperator(string text)
    {
        if (text == _cachedOpStr && _cachedOp is not null) return _cachedOp;
        foreach (var op in _sOperators)
        {
            if (op._str != text) continue;
            _cachedOpStr = text;
            _cachedOp = op;
            return op;
        }
        throw ParseError();
    }

    private void OnOpenParenthesis(string? functionName) =>
        _operatorStack.Push(new Operator(functionName ?? "(", OPERATOR_PRECEDENCE_OPEN_BRACKET, false));

    private void OnCloseParenthesis()
    {
        PopToBracket();
        if (_operatorStack.Count == 0) throw ParseError();
        var mark = _operatorStack.Pop();
        if (mark._str != "(") _rpnTokens.Add(new RpnToken(mark._str, null));
    }

    private void OnSeparator() => PopToBracket();

    private void PopToBracket()
    {
        while (_operatorStack.Count > 0 && _operatorStack.Peek()._prec != OPERATOR_PRECEDENCE_OPEN_BRACKET)
            _rpnTokens.Add(new RpnToken(_operatorStack.Pop()._str, null));
    }

    // Whatever is left goes to the list, bracket marks included: an unclosed function still applies, an unclosed
    // plain bracket leaves a "(" that no evaluation can handle.
    private void OnEnd(int endIndex)
    {
        while (_operatorStack.Count > 0) _rpnTokens.Add(new RpnToken(_operatorStack.Pop()._str, null));
    }

    // ---- Evaluation ----

    private bool EvaluateRpn(DNamedTokenHandler? namedTokenHandler, out float result)
    {
        var stack = new ValueStack(_rpnTokens.Count);
        var args = new float[2];
        foreach (var token in _rpnTokens)
        {
            if (token._value is float number)
            {
                stack.Push(number);
                continue;
            }
            string name = token._str;
            if (IsBinary(name))
            {
                if (!stack.PopValues(2, args))
                {
                    result = 0f;
                    return false;
                }
                stack.Push(ApplyBinary(name, args[0], args[1]));
            }
            else if (IsUnary(name))
            {
                if (!stack.PopValues(1, args)) throw new InvalidOperationException("Missing operand of " + name + " in expression: " + _expr);
                stack.Push(ApplyUnary(name, args[0]));
            }
            else if (namedTokenHandler is null || !namedTokenHandler(name, stack))
            {
                throw new InvalidOperationException("Unhandled token: " + name);
            }
        }
        if (stack.Count == 1 && stack.PopValues(1, args))
        {
            result = args[0];
            return true;
        }
        result = 0f;
        return false;
    }

    private static bool IsBinary(string name) => name is "+" or "-" or "*" or "/" or "^" or "atan2" or "min" or "max";

    private static bool IsUnary(string name) =>
        name is "~" or "abs" or "sign" or "int" or "sqrt" or "sin" or "cos" or "tan" or "asin" or "acos" or "atan";

    private static float ApplyBinary(string name, float a, float b) => name switch
    {
        "+" => a + b,
        "-" => a - b,
        "*" => a * b,
        "/" => a / b,
        "^" => MathF.Pow(a, b),
        "atan2" => MathF.Atan2(a, b),
        "min" => MathF.Min(a, b),
        _ => MathF.Max(a, b),
    };

    private static float ApplyUnary(string name, float v) => name switch
    {
        "~" => -v,
        "abs" => MathF.Abs(v),
        "sign" => v >= 0f ? 1f : -1f,
        "int" => (int)v,
        "sqrt" => MathF.Sqrt(v),
        "sin" => MathF.Sin(v),
        "cos" => MathF.Cos(v),
        "tan" => MathF.Tan(v),
        "asin" => MathF.Asin(v),
        "acos" => MathF.Acos(v),
        _ => MathF.Atan(v),
    };
}
