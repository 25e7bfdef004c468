/*
 * Feeds generated formulas to SimpleMathExpression and checks that each one evaluates repeatably
 * or fails with a known message. One generator joins random pieces; the other builds formulas from
 * a grammar and then damages them with up to three edits. CheckWithinTime passes either kind to
 * EvaluatesOrFailsAsDocumented, which tries each text under four parse options and four ways of
 * evaluating, and it bounds the run so that a hang fails the test.
 */
using FsCheck;
using FsCheck.Fluent;
using KeltraEngine;
using static KeltraEngine.SimpleMathParser;

namespace Forecourt.Framework.Tests.Util;

/// <summary>
/// Random and mangled formulas must either evaluate or fail with one of the documented messages:
/// never another exception, never a hang.
/// </summary>
public sealed class MathExpressionPropertyTests
{
    /// <summary>
    /// Parentheses are listed twice to be drawn twice as often. Unknown names, stray symbols and a
    /// very long number are there to provoke failures.
    /// </summary>
    static readonly string[] _sPieces =
    [
        "0", "1", "2", "3.5", ".5", "7.", "-", "+", "*", "/", "^", "%", "(", ")", "(", ")", ",",
        "x", "y", "X", "z", "sin", "cos", "max", "min", "atan2", "sqrt", "abs", "int", "sign", "foo", "_v",
        " ", "\t", ".", "$", "e", "~", "99999999999999999999999999999999999999999",
    ];

    static readonly EParseOptions[] _sOptions =
        [EParseOptions.NONE, EParseOptions.IMPLICIT_MULTIPLICATION, EParseOptions.SINGLE_LETTER_VARIABLES, EParseOptions.ALGEBRA];

    /// <summary>
    /// Compared as prefixes, since a message can go on with details such as the expression.
    /// </summary>
    static readonly string[] _sMessages =
        ["Failed to parse expression: ", "Failed to evaluate expression: ", "Unhandled token: ", "Unexpected variable: "];

    static readonly Gen<string> _sRandomText =
        from length in Gen.Choose(0, 14)
        from pieces in Gen.Elements(_sPieces).ArrayOf(length)
        select string.Concat(pieces);

    /// <summary>Formulas built from the grammar, so most of them compile; juxtaposition included.</summary>
    static Gen<string> Formula(int depth)
    {
        var atom = Gen.Elements("0", "1", "2.5", ".5", "x", "y", "X", "_v", "z");
        if (depth == 0) return atom;
        // Built once and shared by the branches below, so the generator grows by one level per
        // depth instead of multiplying.
        var inner = Formula(depth - 1);
        // The weights add up to 11, so a plain atom comes up 3 times in 11. Argument counts are
        // drawn without regard to the function, so wrong counts such as sin(x,y) occur too.
        return Gen.Frequency(
            (3, atom),
            (4, from a in inner from op in Gen.Elements("+", "-", "*", "/", "^", "%", "") from b in inner select a + op + b),
            (1, inner.Select(e => "(" + e + ")")),
            (1, inner.Select(e => "-" + e)),
            (2, from f in Gen.Elements("sin", "cos", "max", "min", "atan2", "sqrt", "abs", "int", "sign", "foo")
                from count in Gen.Choose(1, 3)
                from args in inner.ArrayOf(count)
                select f + "(" + string.Join(",", args) + ")"));
    }

    /// <summary>Inserts, deletes, replaces or doubles a piece of the text at a random place.</summary>
    static readonly Gen<Func<string, string>> _sEdit =
        from kind in Gen.Choose(0, 3)
        from at in Gen.Choose(0, 1000)
        from piece in Gen.Elements(_sPieces)
        select (Func<string, string>)(text =>
        {
            // An earlier edit may have removed the last character, and the remainder below would
            // then divide by zero.
            if (text.Length == 0) return piece;
            int i = at % text.Length;
            // The last case repeats up to three characters: "sin(x" at 3 becomes "sin(x(x".
            return kind switch
            {
                0 => text.Insert(i, piece),
                1 => text.Remove(i, 1),
                2 => text.Remove(i, 1).Insert(i, piece),
                _ => text.Insert(i, text.Substring(i, Math.Min(3, text.Length - i))),
            };
        });

    /// <summary>
    /// Zero edits are possible, so some formulas stay intact; otherwise each edit works on the
    /// result of the one before.
    /// </summary>
    static readonly Gen<string> _sMangledFormula =
        from formula in Formula(4)
        from edits in Gen.Choose(0, 3).SelectMany(n => _sEdit.ArrayOf(n))
        select edits.Aggregate(formula, (text, edit) => edit(text));

    static bool Variables(string name, SimpleMathExpression.IValueStack stack)
    {
        // The match is case-sensitive, so "X" and "z" are refused and exercise the path for
        // unknown variables.
        if (name is not ("x" or "y" or "_v")) return false;
        stack.PushValues([name == "x" ? 1.5f : -2f]);
        return true;
    }

    /// <summary>Compiles and evaluates every way there is; false on anything but a documented failure.</summary>
    static bool EvaluatesOrFailsAsDocumented(string expr)
    {
        foreach (var options in _sOptions)
        {
            SimpleMathExpression expression;
            try
            {
                expression = new SimpleMathExpression(expr, options);
            }
            catch (MathExpressionException e)
            {
                // A parse failure must quote the whole text exactly. The next option is then
                // tried, as it may accept the same text.
                if (e.Message != "Failed to parse expression: " + expr) return false;
                continue;
            }

            // The first way also requires a result of 0 when TryEvaluate returns false; its
            // InvalidOperationException is not caught below and so fails the property.
            foreach (var evaluate in new Func<float>[]
            {
                () => expression.TryEvaluate(Variables, out float r) ? r : (r == 0f ? 0f : throw new InvalidOperationException("non-zero result on failure")),
                () => expression.Evaluate(Variables),
                () => expression.EvaluateForX(2f),
                () => expression.Evaluate(null),
            })
            {
                try
                {
                    // The comparison uses Equals because NaN equals itself there, whereas == would
                    // report a repeated NaN as a difference.
                    float first = evaluate();
                    // Evaluating again gives the same value: nothing is left over from the last run.
                    if (!first.Equals(evaluate())) return false;
                }
                catch (MathExpressionException e) when (_sMessages.Any(e.Message.StartsWith))
                {
                }
            }
        }
        return true;
    }

    static void CheckWithinTime(Gen<string> texts, int count)
    {
        var property = Prop.ForAll(Arb.From(texts), EvaluatesOrFailsAsDocumented);
        // Runs as a task so that the wait can give up after two minutes. A counterexample makes
        // the check throw, and Wait passes that on to the test.
        var run = Task.Run(() => Check.One(Config.QuickThrowOnFailure.WithMaxTest(count).WithEndSize(60), property));
        Assert.True(run.Wait(TimeSpan.FromMinutes(2)), "The check did not finish: some formula hangs.");
    }

    [Fact]
    public void Random_texts_evaluate_or_fail_as_documented() => CheckWithinTime(_sRandomText, 5000);

    [Fact]
    public void Mangled_formulas_evaluate_or_fail_as_documented() => CheckWithinTime(_sMangledFormula, 5000);
}
