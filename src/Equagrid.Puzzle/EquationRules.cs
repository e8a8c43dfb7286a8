namespace Equagrid.Puzzle;

/// <summary>
/// Whether an equation is one the game may show: numbers and operators alternate, one "=" stands
/// before the last number, and the left side makes that number both with x and / first and read
/// plainly from left to right, in whole numbers that never go below zero.
/// </summary>
public static class EquationRules
{
    /// <summary>Null when the equation holds, else why not, in words for the level's author.</summary>
    public static string? Verdict(ReadOnlySpan<int> tokens)
    {
        if (tokens.Length < 5 || tokens.Length % 2 == 0)
        {
            return $"has {Counted.Of(tokens.Length, "square", "squares")}; an equation needs an odd number, at least five (3 + 4 = 7)";
        }

        for (var k = 0; k < tokens.Length; k++)
        {
            var wantOperator = k % 2 == 1;
            if (Tokens.IsOperator(tokens[k]) != wantOperator)
            {
                return $"square {k + 1} should be {(wantOperator ? "an operator" : "a number")}";
            }

            var isEquals = tokens[k] == Tokens.EqualsSign;
            if (isEquals != (k == tokens.Length - 2))
            {
                return "needs exactly one \"=\", just before its last number";
            }
        }

        var left = tokens[..^2];
        var result = tokens[^1];
        var withPrecedence = WithPrecedence(left, out var precedenceFault);
        if (precedenceFault is not null)
        {
            return precedenceFault;
        }

        if (withPrecedence != result)
        {
            return $"is false: the left side makes {withPrecedence}, not {result}";
        }

        var leftToRight = LeftToRight(left, out var readingFault);
        if (readingFault is not null)
        {
            return $"misleads when read from left to right: it {readingFault}";
        }

        return leftToRight != result
            ? $"misleads: read from left to right it makes {leftToRight}, with x and / first {withPrecedence}"
            : null;
    }

    /// <summary>The value with x and / before + and -, or a fault.</summary>
    public static long WithPrecedence(ReadOnlySpan<int> left, out string? fault)
    {
        fault = null;
        long sum = 0;
        var sumOperator = Tokens.Plus;
        long term = left[0];
        for (var k = 1; k < left.Length && fault is null; k += 2)
        {
            var op = left[k];
            var next = left[k + 1];
            if (op is Tokens.Times or Tokens.Divide)
            {
                term = Apply(term, op, next, out fault);
                continue;
            }

            sum = Apply(sum, sumOperator, term, out fault);
            sumOperator = op;
            term = next;
        }

        return fault is null ? Apply(sum, sumOperator, term, out fault) : 0;
    }

    /// <summary>The value read plainly from left to right, or a fault.</summary>
    public static long LeftToRight(ReadOnlySpan<int> left, out string? fault)
    {
        fault = null;
        long value = left[0];
        for (var k = 1; k < left.Length && fault is null; k += 2)
        {
            value = Apply(value, left[k], left[k + 1], out fault);
        }

        return value;
    }

    private static long Apply(long a, int op, long b, out string? fault)
    {
        fault = null;
        long value;
        switch (op)
        {
            case Tokens.Plus:
                value = a + b;
                break;
            case Tokens.Minus:
                value = a - b;
                break;
            case Tokens.Times:
                value = a * b;
                break;
            default:
                if (b == 0)
                {
                    fault = "divides by zero";
                    return 0;
                }

                if (a % b != 0)
                {
                    fault = $"divides {a} by {b}, which is not exact";
                    return 0;
                }

                value = a / b;
                break;
        }

        if (value < 0)
        {
            fault = $"goes below zero ({a} {Tokens.Text(op)} {b})";
        }
        else if (value > int.MaxValue)
        {
            fault = "makes a number too large for the game";
        }

        return value;
    }
}
