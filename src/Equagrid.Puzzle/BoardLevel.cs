using System.Globalization;

namespace Equagrid.Puzzle;

/// <summary>
/// A level as the board plays it, fixed for the level: the squares as its file writes them, the
/// slots, the chips' texts and words, and which slots hold each square. Squares are numbered
/// row * columns + column, as the solvers number them. A word is a <see cref="Tokens"/> token; the
/// words no valid level holds (a negative number, two number squares side by side, an unknown
/// operator's "?") get numbers of their own below the operators', and a square that shows no text
/// shows <see cref="TokenWords.Hidden"/>. Two words are the same number exactly when their texts are
/// the same but for case, as the board compares them (<see cref="ShownTexts"/>).
/// </summary>
public sealed class BoardLevel
{
    private const int FirstOddWord = Tokens.EqualsSign - 1;

    private readonly int[] kinds;
    private readonly int[] values;
    private readonly int[] startStates;
    private readonly int[] startWords;
    private readonly int[] trueWords;
    private readonly int[][] slotSquares;
    private readonly int[][] chipWords;
    private readonly int[][] holders;
    private readonly List<string> oddWords = [];
    private readonly Dictionary<string, int> oddWordIds = new(StringComparer.OrdinalIgnoreCase);

    public BoardLevel(LevelData level)
    {
        Rows = level.rows;
        Cols = level.cols;
        var count = Rows * Cols;
        kinds = new int[count];
        values = new int[count];
        startStates = new int[count];
        startWords = new int[count];
        trueWords = new int[count];
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Cols; c++)
            {
                var square = level.mapInfo[r, c];
                var i = (r * Cols) + c;
                (kinds[i], values[i], startStates[i]) = (square.kind, square.value, square.state);
                startWords[i] = square.state == (int)CellState.HIDDEN ? TokenWords.Hidden : Word(StartText(square.kind, square.value));
                trueWords[i] = Word(TrueText(square.kind, square.value));
            }
        }

        Slots = [.. level.slots.Select(slot => (IReadOnlyList<CellPos>)slot.ToArray())];
        slotSquares = [.. level.slots.Select(slot => slot.Select(p => (p.row * Cols) + p.col).ToArray())];
        ChipTexts = [.. level.slots.Select(slot => EquationText.Build(slot, level.mapInfo, op => EquationText.Symbol(op) ?? "?"))];
        chipWords = [.. ChipTexts.Select(text => text.Split(' ').Select(Word).ToArray())];
        var holding = new List<int>?[count];
        for (var s = 0; s < slotSquares.Length; s++)
        {
            foreach (var square in slotSquares[s].Distinct())
            {
                (holding[square] ??= []).Add(s);
            }
        }

        holders = [.. holding.Select(list => list?.ToArray() ?? [])];
        Start = BoardState.StartOf(this);
    }

    public int Rows { get; }

    public int Cols { get; }

    public int SquareCount => Rows * Cols;

    public int SlotCount => slotSquares.Length;

    /// <summary>Each slot's squares in the order of its line in the level file.</summary>
    public IReadOnlyList<IReadOnlyList<CellPos>> Slots { get; }

    /// <summary>The text of each slot's equation, which its chip shows: "12 + 5 = 17".</summary>
    public IReadOnlyList<string> ChipTexts { get; }

    /// <summary>The board as the level starts.</summary>
    public BoardState Start { get; }

    public int Square(CellPos pos) => (pos.row * Cols) + pos.col;

    public CellPos Pos(int square) => new(square / Cols, square % Cols);

    public bool Contains(CellPos pos) => pos.row >= 0 && pos.row < Rows && pos.col >= 0 && pos.col < Cols;

    /// <summary>The square's kind as its file writes it: 0 number, 1 operator, -1 none.</summary>
    public int Kind(int square) => kinds[square];

    public int Value(int square) => values[square];

    /// <summary>The state the level's file gives the square: a <see cref="CellState"/> code, or any other number a file may hold.</summary>
    public int StartState(int square) => startStates[square];

    public ReadOnlySpan<int> SlotSquares(int slot) => slotSquares[slot];

    /// <summary>The words of the chip's text, split at its blanks.</summary>
    public ReadOnlySpan<int> ChipWords(int chip) => chipWords[chip];

    /// <summary>The slots that hold the square, each once, in slot order.</summary>
    public ReadOnlySpan<int> Holders(int square) => holders[square];

    /// <summary>The word the square shows at the start.</summary>
    internal int StartWord(int square) => startWords[square];

    /// <summary>The word a hint shows on the square: its number, or its operator ("?" for a code the game does not know).</summary>
    public int TrueWord(int square) => trueWords[square];

    /// <summary>The text of a word as a chip writes it ("x" for multiplication); the empty text for <see cref="TokenWords.Hidden"/>.</summary>
    public string Text(int word) => word switch
    {
        TokenWords.Hidden => "",
        <= FirstOddWord => oddWords[FirstOddWord - word],
        _ => Tokens.Text(word),
    };

    /// <summary>The word of a text; texts that differ only in case are one word.</summary>
    private int Word(string text)
    {
        if (text.Length == 0)
        {
            return TokenWords.Hidden;
        }

        for (var op = (int)OperatorType.PLUS; op <= (int)OperatorType.EQUAL_MARK; op++)
        {
            if (string.Equals(text, EquationText.Symbol(op), StringComparison.OrdinalIgnoreCase))
            {
                return Tokens.OfOperator(op);
            }
        }

        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            && string.Equals(number.ToString(CultureInfo.InvariantCulture), text, StringComparison.Ordinal))
        {
            return number;
        }

        if (!oddWordIds.TryGetValue(text, out var id))
        {
            id = FirstOddWord - oddWords.Count;
            oddWords.Add(text);
            oddWordIds[text] = id;
        }

        return id;
    }

    /// <summary>The text a square exposed by its file shows: a number, an operator known to the game, or nothing.</summary>
    private static string StartText(int kind, int value) => kind switch
    {
        0 => value.ToString(CultureInfo.InvariantCulture),
        1 => EquationText.Symbol(value) ?? "",
        _ => "",
    };

    /// <summary>The text a hint shows on a square: an operator's symbol ("?" when unknown), else the value.</summary>
    private static string TrueText(int kind, int value) =>
        kind == 1 ? EquationText.Symbol(value) ?? "?" : value.ToString(CultureInfo.InvariantCulture);
}
