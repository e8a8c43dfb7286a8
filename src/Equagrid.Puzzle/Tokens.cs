using System.Globalization;

namespace Equagrid.Puzzle;

/// <summary>
/// One square's word as an integer: a number is its value (never negative in a valid level), an
/// operator is -1 minus its <see cref="OperatorType"/> code. Two words are equal exactly when the
/// texts the game shows and compares for them are equal.
/// </summary>
public static class Tokens
{
    public const int Plus = -1 - (int)OperatorType.PLUS;
    public const int Minus = -1 - (int)OperatorType.SUBTRACT;
    public const int Times = -1 - (int)OperatorType.MULTIPLE;
    public const int Divide = -1 - (int)OperatorType.DIVISION;
    public const int EqualsSign = -1 - (int)OperatorType.EQUAL_MARK;

    public static bool IsOperator(int token) => token < 0;

    public static int OfOperator(int operatorCode) => -1 - operatorCode;

    public static int OperatorCode(int token) => -1 - token;

    public static string Text(int token) => IsOperator(token)
        ? EquationText.Symbol(OperatorCode(token)) ?? "?"
        : token.ToString(CultureInfo.InvariantCulture);

    /// <summary>The chip text, in the game's own form for a slot's equation: "12 + 5 = 17".</summary>
    public static string Format(ReadOnlySpan<int> tokens)
    {
        var text = new System.Text.StringBuilder();
        foreach (var token in tokens)
        {
            EquationText.AppendToken(text, IsOperator(token) ? 1 : 0, Text(token));
        }

        return text.ToString();
    }
}
