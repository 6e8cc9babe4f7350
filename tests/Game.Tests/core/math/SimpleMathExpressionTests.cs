/*
 * Checks SimpleMathExpression and the SimpleMathParser beneath it, from single literals and names
 * up to whole formulas. The constructor parses the text into tokens in reverse Polish order;
 * evaluation then works through them with a value stack and asks a callback for names it does not
 * know itself. The tests therefore keep two kinds of failure apart: unreadable text gives a
 * FormatException, while trouble during evaluation gives an InvalidOperationException or a false
 * result. A property test at the end sends random texts through the same entry points.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using KelvorEngine;
using Pravok.TestSupport;
using static KelvorEngine.SimpleMathParser;

namespace Pravok.Game.Tests.Math;

public class SimpleMathExpressionTests
{
    // Every name stands for 3; "pair" stands for the two values 1 and 0.
    private static bool Names(string name, SimpleMathExpression.IValueStack stack)
    {
        // The callback answers by pushing values and returning true; false would mean that the
        // name is unknown. Two values pushed for one name let a single argument fill both places
        // of max or atan2.
        stack.PushValues(name == "pair" ? new[] { 1f, 0f } : new[] { 3f });
        return true;
    }

    /// <summary>
    /// Power groups from the right, 2 ^ (3 ^ 2) = 512, while minus and division group from the
    /// left, (10 - 4) - 3 = 3. int cuts towards zero, sign(0) is 1, and a function call left open
    /// at the end of the text still evaluates. Under ALGEBRA "ab" is a times b, 3 * 3 = 9, not one
    /// name.
    /// </summary>
    public static TheoryData<string, EParseOptions, float> Values => new()
    {
        { "1 + 2 * 3", EParseOptions.NONE, 7f },
        { "(1 + 2) * 3", EParseOptions.NONE, 9f },
        { "2 ^ 3 ^ 2", EParseOptions.NONE, 512f },
        { "10 - 4 - 3", EParseOptions.NONE, 3f },
        { "12 / 3 / 2", EParseOptions.NONE, 2f },
        // The leading minus belongs to the number literal.
        { "-2^2", EParseOptions.NONE, 4f },
        { "2^-1", EParseOptions.NONE, 0.5f },
        { "1--2", EParseOptions.NONE, 3f },
        // Negation binds tighter than power; after an operator it is the literal's sign again.
        { "-a^2", EParseOptions.NONE, 9f },
        { "0-a^2", EParseOptions.NONE, -9f },
        { "--a", EParseOptions.NONE, 3f },
        { "max(2, 5)", EParseOptions.NONE, 5f },
        { "min(2, 1 + 4)", EParseOptions.NONE, 2f },
        { "atan2(1, 0)", EParseOptions.NONE, MathF.PI / 2f },
        { "atan2(pair)", EParseOptions.NONE, MathF.PI / 2f },
        { "max(pair)", EParseOptions.NONE, 1f },
        { "sin(0", EParseOptions.NONE, 0f },
        { "int(-2.7)", EParseOptions.NONE, -2f },
        { "int(2.7)", EParseOptions.NONE, 2f },
        { "sign(0)", EParseOptions.NONE, 1f },
        { "sign(-0.5)", EParseOptions.NONE, -1f },
        { "abs(-4) + sqrt(9)", EParseOptions.NONE, 7f },
        { "cos(0) + tan(0) + asin(0) + acos(1) + atan(0)", EParseOptions.NONE, 1f },
        { ".5 + 5.", EParseOptions.NONE, 5.5f },
        { "apple * _b", EParseOptions.NONE, 9f },
        { "2a", EParseOptions.IMPLICIT_MULTIPLICATION, 6f },
        { "2(1 + 1)(3)", EParseOptions.IMPLICIT_MULTIPLICATION, 12f },
        { "ab", EParseOptions.ALGEBRA, 9f },
        { "a2", EParseOptions.ALGEBRA, 6f },
        // Whitespace goes only from a text that holds a space.
        { "2 3", EParseOptions.NONE, 23f },
        { " 1\t+\n2 ", EParseOptions.NONE, 3f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ExpressionsEvaluate(string text, EParseOptions options, float expected)
    {
        Assert.Equal(expected, SimpleMathExpression.Evaluate(text, options, Names), 5);
        // The throwing and the returning form must agree, so a row added to Values is checked
        // through both.
        Assert.True(SimpleMathExpression.TryEvaluate(text, options, Names, out float result));
        Assert.Equal(expected, result, 5);
    }

    /// <summary>
    /// EvaluateForX reads the text as algebra and takes x in either case. "x(x+1)" is a product, 2
    /// * 3 = 6, and "xx x" is x three times, 2 * 2 * 2 = 8, once the space is dropped.
    /// </summary>
    [Theory]
    [InlineData("2x + 1", 3f, 7f)]
    [InlineData("x(x+1)", 2f, 6f)]
    [InlineData("X*X", 3f, 9f)]
    [InlineData("-x^2", 2f, 4f)]
    [InlineData("0-x^2", 2f, -4f)]
    [InlineData("xx x", 2f, 8f)]
    [InlineData("sin(x)", 0f, 0f)]
    public void FormulasInX(string text, float x, float expected)
    {
        Assert.Equal(expected, SimpleMathExpression.EvaluateForX(text, x), 5);
        // One parse serves many evaluations.
        var expression = new SimpleMathExpression(text, EParseOptions.ALGEBRA);
        Assert.Equal(expected, expression.EvaluateForX(x), 5);
        // The repeat would differ if the first call had left values behind or altered the tokens.
        Assert.Equal(expected, expression.EvaluateForX(x), 5);
    }

    /// <summary>
    /// These texts parse, but evaluation does not end with one value: "1 +" and "max(1)" lack an
    /// operand, "1, 2" leaves two values, and blank text leaves none.
    /// </summary>
    [Theory]
    [InlineData("1 +")]
    [InlineData("max(1)")]
    [InlineData("")]
    [InlineData("1, 2")]
    [InlineData("   ")]
    public void ExpressionsWithoutExactlyOneValueFail(string text)
    {
        var expression = new SimpleMathExpression(text, EParseOptions.NONE);
        Assert.False(expression.TryEvaluate(Names, out float result));
        Assert.Equal(0f, result);
        var error = Assert.Throws<InvalidOperationException>(() => expression.Evaluate(Names));
        // The message quotes the text as it was given, with its spaces, although parsing drops
        // them.
        Assert.Equal("Failed to evaluate expression: " + text, error.Message);
        Assert.Throws<InvalidOperationException>(() => expression.EvaluateForX(1f));
    }

    /// <summary>
    /// Here the constructor itself throws, so no expression exists to evaluate. "1\t2" and
    /// "\t1+2\n" hold no space, so their tabs and line ends stay in and stop the parser, whereas "
    /// 1\t+\n2 " in Values reads as 3.
    /// </summary>
    [Theory]
    [InlineData("1 )")]
    [InlineData("5 % 2")]
    [InlineData("1 $ 2")]
    [InlineData("1\t2")]
    [InlineData("\t1+2\n")]
    [InlineData("sin()")]
    [InlineData("1 * * 2")]
    public void TextTheParserCannotReadIsAParseError(string text)
    {
        var error = Assert.Throws<FormatException>(() => new SimpleMathExpression(text, EParseOptions.NONE));
        Assert.Equal("Failed to parse expression: " + text, error.Message);
        // The static forms parse first, so they throw it too.
        Assert.Throws<FormatException>(() => SimpleMathExpression.TryEvaluate(text, EParseOptions.NONE, Names, out _));
    }

    /// <summary>
    /// A callback that returns false and a missing callback must give the same error. An unclosed
    /// plain "(" stays among the tokens and is reported like an unknown name, although the open
    /// call "sin(0" is accepted.
    /// </summary>
    [Theory]
    [InlineData("(1", "(")]
    [InlineData("apple + 1", "apple")]
    [InlineData("foo(2)", "foo")]
    public void NamesNooneHandlesAreErrors(string text, string token)
    {
        var expression = new SimpleMathExpression(text, EParseOptions.NONE);
        Assert.Equal("Unhandled token: " + token, Assert.Throws<InvalidOperationException>(() => expression.Evaluate((_, _) => false)).Message);
        Assert.Equal("Unhandled token: " + token, Assert.Throws<InvalidOperationException>(() => expression.Evaluate(null)).Message);
    }

    /// <summary>
    /// EvaluateForX does its own name lookup instead of taking a callback, hence a message
    /// different from "Unhandled token".
    /// </summary>
    [Fact]
    public void AFormulaInXNamesTheVariableItDoesNotKnow()
    {
        var error = Assert.Throws<InvalidOperationException>(() => SimpleMathExpression.EvaluateForX("y + 1", 2f));
        Assert.Equal("Unexpected variable: y", error.Message);
    }

    /// <summary>
    /// The lone minus parses as the prefix operator, which the tokens spell "~". Evaluating it
    /// throws even through TryEvaluate, whereas "1 +" makes that method return false, so its
    /// callers can still meet an exception.
    /// </summary>
    [Fact]
    public void APrefixMinusWithNothingToNegateIsAnError()
    {
        var expression = new SimpleMathExpression("-", EParseOptions.NONE);
        Assert.StartsWith("Missing operand of ~", Assert.Throws<InvalidOperationException>(() => expression.TryEvaluate(Names, out _)).Message);
    }

    /// <summary>
    /// German and French write decimals with a comma, so reading literals by the current culture
    /// would break "1.5" there.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void LiteralsReadAPointInEveryCulture(string culture)
    {
        using var scope = new TestScope(scene: null);
        // The culture must be set before the calls below, because the literals are turned into
        // numbers while they parse.
        TestScope.SetCulture(culture);
        Assert.Equal(2.75f, SimpleMathExpression.Evaluate("1.5 + 1.25", EParseOptions.NONE, null));
        // A comma is an argument separator, never a decimal point: two values, so no result.
        Assert.False(SimpleMathExpression.TryEvaluate("1,5", EParseOptions.NONE, null, out _));
    }

    /// <summary>
    /// Division by zero and arguments outside a function's domain follow float arithmetic. Infinity
    /// and NaN count as values, so nothing throws.
    /// </summary>
    [Fact]
    public void NumericTroubleGivesTheFloatResults()
    {
        Assert.Equal(float.PositiveInfinity, SimpleMathExpression.Evaluate("1/0", EParseOptions.NONE, null));
        Assert.True(float.IsNaN(SimpleMathExpression.Evaluate("sqrt(-1)", EParseOptions.NONE, null)));
        Assert.True(float.IsNaN(SimpleMathExpression.Evaluate("asin(2)", EParseOptions.NONE, null)));
    }

    /// <summary>
    /// Read from the left, c is negated, squared, multiplied by b and added to a. With 3 for each
    /// name that is (-3)^2 = 9, 9 * 3 = 27, 3 + 27 = 30.
    /// </summary>
    [Fact]
    public void TheReversePolishFormPutsOperatorsAfterTheirOperands()
    {
        var expression = new SimpleMathExpression("a + b * -c ^ 2", EParseOptions.NONE);
        Assert.Equal(new[] { "a", "b", "c", "~", "2", "^", "*", "+" }, expression.Tokens.Select(t => t._str));
        // A literal carries its value from parsing, while a name has none until a callback
        // supplies it.
        Assert.Equal(2f, expression.Tokens[4]._value);
        Assert.Null(expression.Tokens[0]._value);
    }

    /// <summary>
    /// Events come in reading order, with a "*" wherever algebra implies one: between 2 and x, and
    /// between x and the bracket. The unclosed bracket does not make parsing fail. The last
    /// callback receives the index where reading stopped, here 4, the length of the text.
    /// </summary>
    [Fact]
    public void TheParserReportsWhatItReadsAndWhereItStopped()
    {
        var events = new List<string>();
        bool ok = ParseExpression("2x(y", (t, v) => events.Add("n" + t), (o, a) => events.Add("o" + o + a), f => events.Add("(" + f),
            () => events.Add(")"), v => events.Add("v" + v), () => events.Add(","), e => events.Add("end" + e), EParseOptions.ALGEBRA);
        Assert.True(ok);
        Assert.Equal(new[] { "n2", "o*0", "vx", "o*0", "(", "vy", "end4" }, events);

        events.Clear();
        // Parsing fails only at "$", index 2, after the callbacks for "1" and "+" have run. A
        // caller must therefore discard what it collected when the result is false.
        ok = ParseExpression("1+$", (t, v) => events.Add("n" + t), (o, a) => events.Add("o" + o + a), f => events.Add("(" + f),
            () => events.Add(")"), v => events.Add("v" + v), () => events.Add(","), e => events.Add("end" + e), EParseOptions.NONE);
        Assert.False(ok);
        Assert.Equal(new[] { "n1", "o+0", "end2" }, events);
    }

    /// <summary>
    /// The length counts from start and includes the minus, so "-12.5" is 5. A second point ends
    /// the literal: "3.1.4" gives 3.1 after 3 characters. A sign or point without a digit is no
    /// number.
    /// </summary>
    [Theory]
    [InlineData("-12.5x", 0, true, 5, -12.5f)]
    [InlineData("3.1.4", 0, true, 3, 3.1f)]
    [InlineData("-.", 0, false, 2, 0f)]
    [InlineData("x7", 1, true, 1, 7f)]
    [InlineData("-x", 0, false, 1, 0f)]
    public void NumberLiterals(string text, int start, bool isNumber, int length, float value)
    {
        Assert.Equal(isNumber, IsNumber(text, start, out int readLength, out float readValue));
        // Length and value are not compared for text that is no number, so those columns prove
        // nothing in the false rows.
        if (!isNumber) return;
        Assert.Equal(length, readLength);
        Assert.Equal(value, readValue);
    }

    /// <summary>
    /// A name before "(" is a function, except that ALGEBRA takes a single letter there as a
    /// factor: "f(" begins f times a bracket, while "max(" stays a call. Single-letter mode cuts
    /// "xy" to "x" and refuses a leading underscore.
    /// </summary>
    [Theory]
    [InlineData("sin(", EParseOptions.NONE, true, "sin", true)]
    [InlineData("_a1+", EParseOptions.NONE, true, "_a1", false)]
    [InlineData("_a", EParseOptions.SINGLE_LETTER_VARIABLES, false, "", false)]
    [InlineData("xy", EParseOptions.SINGLE_LETTER_VARIABLES, true, "x", false)]
    [InlineData("f(", EParseOptions.SINGLE_LETTER_VARIABLES, true, "f", true)]
    [InlineData("f(", EParseOptions.ALGEBRA, true, "f", false)]
    [InlineData("max(", EParseOptions.ALGEBRA, true, "max", true)]
    [InlineData("9a", EParseOptions.NONE, false, "", false)]
    public void NameRuns(string text, EParseOptions options, bool isName, string name, bool isFunction)
    {
        Assert.Equal(isName, IsName(text, 0, out _, out string readName, out bool readFunction, options));
        Assert.Equal(name, readName);
        Assert.Equal(isFunction, readFunction);
    }

    [Fact]
    public void TheValueStackPopsDeepestFirstAndNothingWhenShort()
    {
        // Three values go onto a stack made with 2, so that number is no upper limit.
        var stack = new SimpleMathExpression.ValueStack(2);
        stack.PushValues(new[] { 1f, 2f, 3f });
        var two = new float[2];
        // Too few values and too small a buffer are both refused, and a refused pop must remove
        // nothing: Count stays 3.
        Assert.False(stack.PopValues(4, new float[4]));
        Assert.False(stack.PopValues(2, new float[1]));
        Assert.Equal(3, stack.Count);
        Assert.True(stack.PopValues(2, two));
        // Values come out in the order they were pushed, which functions like atan2 need to tell
        // their first argument from their second.
        Assert.Equal(new[] { 2f, 3f }, two);
        Assert.Equal(1, stack.Count);
    }

    // ---- Any text over the evaluator's alphabet ----

    private static readonly string[] s_fragments =
    {
        "0", "1", "7", "2.5", ".", "-", "+", "*", "/", "^", "%", "~", "(", ")", ",", " ", "\t",
        "x", "X", "y", "_q", "sin", "max", "atan2", "int", "sign", "9999999999999999999999999999999999999999",
    };

    /// <summary>
    /// FsCheck finds the generator by its return type, so the method must stay public and static
    /// and return Arbitrary&lt;string&gt;.
    /// </summary>
    public static class ExpressionTexts
    {
        /// <summary>
        /// Fragments are joined without regard to grammar, so many texts are malformed on purpose.
        /// The size of 14 bounds the number of fragments, not characters, and an empty list gives
        /// an empty text.
        /// </summary>
        public static Arbitrary<string> Texts() =>
            Gen.Elements(s_fragments).ListOf().Select(parts => string.Concat(parts)).Resize(14).ToArbitrary();
    }

    /// <summary>
    /// The beginnings of the evaluator's own messages; rewording one there means changing it here
    /// as well.
    /// </summary>
    private static readonly string[] s_ownErrors =
    {
        "Failed to parse expression: ", "Failed to evaluate expression: ", "Unhandled token: ", "Unexpected variable: ", "Missing operand of ",
    };

    /// <summary>
    /// The exact type check lets derived exceptions and other kinds, such as an index error, escape
    /// and fail the property. The prefix check also turns down a FormatException or
    /// InvalidOperationException raised by the runtime with its own message.
    /// </summary>
    private static bool EndsInAValueOrOwnError(Func<float> evaluate)
    {
        try
        {
            // The number itself is ignored, so infinity and NaN pass too.
            evaluate();
            return true;
        }
        catch (Exception e) when (e.GetType() == typeof(FormatException) || e.GetType() == typeof(InvalidOperationException))
        {
            return s_ownErrors.Any(prefix => e.Message.StartsWith(prefix, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The fixed replay seed makes each run try the same texts. Every text goes through algebra
    /// with x = 2, plain parsing with Names, and implicit multiplication without a callback, where
    /// a false result becomes 0 and counts as a value.
    /// </summary>
    [Property(Replay = "(4455667,7766553)", MaxTest = 400, Arbitrary = new[] { typeof(ExpressionTexts) })]
    public bool AnyTextEndsInAValueOrTheEvaluatorsOwnError(string text) =>
        EndsInAValueOrOwnError(() => SimpleMathExpression.EvaluateForX(text, 2f)) &&
        EndsInAValueOrOwnError(() => SimpleMathExpression.Evaluate(text, EParseOptions.NONE, Names)) &&
        EndsInAValueOrOwnError(() => SimpleMathExpression.TryEvaluate(text, EParseOptions.IMPLICIT_MULTIPLICATION, null, out float r) ? r : 0f);
}
