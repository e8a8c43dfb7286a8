using System.Runtime.InteropServices;

namespace Equagrid.Puzzle;

/// <summary>The numbers and operators a level may use.</summary>
public sealed record PoolLimits(int MaxOperand, int MaxResult, bool Products, int LongSamples, int WidestText);

/// <summary>
/// The equations a level may draw from, each one the game accepts and draws legibly on its chip,
/// indexed by the number at each position so that a slot crossing others finds the equations that
/// agree with the squares already laid. No two equations of the pool have the same text, so a
/// slot's text is known by its equation's number in the pool.
/// </summary>
public sealed class EquationPool
{
    /// <summary>The longest equation a pool holds; its positions and lengths index <see cref="byNumber"/>.</summary>
    private const int LongestEquation = 7;

    private readonly List<int[]> equations = [];
    private readonly List<int> forms = [];

    /// <summary>The equations of each length with each number at each position: [length x 8 + position][number].</summary>
    private readonly List<int>?[]?[] byNumber = new List<int>?[(LongestEquation + 1) * 8][];
    private readonly Dictionary<int, List<int>> byLength = [];

    /// <summary>The long equations met so far; short ones cannot repeat (each pair of operands makes one).</summary>
    private readonly HashSet<(int, int, int, int, int, int)> knownLong = [];

    /// <summary>Reused by <see cref="Pick"/>: how many fitting equations each form has, and the forms met.</summary>
    private int[] perForm = new int[64];
    private readonly List<int> formsMet = [];

    private EquationPool()
    {
    }

    public int Count => equations.Count;

    public int[] Equation(int id) => equations[id];

    public static EquationPool Build(PoolLimits limits, Rng rng)
    {
        var pool = new EquationPool();
        pool.AddShort(limits);
        pool.AddLong(limits, rng);
        return pool;
    }

    /// <summary>
    /// A random equation of <paramref name="length"/> squares with the given numbers at the given
    /// positions and a text not yet used; each operator pattern is equally likely, so the many sums
    /// do not crowd out the rarer products. -1 when none fits.
    /// </summary>
    public int Pick(int length, List<(int Index, int Value)> fixedNumbers, bool[] used, Rng rng)
    {
        List<int>? source;
        if (fixedNumbers.Count == 0)
        {
            source = byLength.GetValueOrDefault(length);
        }
        else
        {
            source = null;
            foreach (var (index, value) in fixedNumbers)
            {
                var list = NumberList(length, index, value);
                if (list is null)
                {
                    return -1;
                }

                if (source is null || list.Count < source.Count)
                {
                    source = list;
                }
            }
        }

        if (source is null)
        {
            return -1;
        }

        // Count the fitting equations of each form, then draw a form in the order of their numbers,
        // then one of its equations in pool order.
        var ids = CollectionsMarshal.AsSpan(source);
        var fixedSpan = CollectionsMarshal.AsSpan(fixedNumbers);
        formsMet.Clear();
        foreach (var id in ids)
        {
            if (Fits(id, used, fixedSpan) && perForm[forms[id]]++ == 0)
            {
                formsMet.Add(forms[id]);
            }
        }

        if (formsMet.Count == 0)
        {
            return -1;
        }

        formsMet.Sort();
        var form = formsMet[rng.Next(formsMet.Count)];
        var chosen = rng.Next(perForm[form]);
        foreach (var met in formsMet)
        {
            perForm[met] = 0;
        }

        foreach (var id in ids)
        {
            if (forms[id] == form && Fits(id, used, fixedSpan) && chosen-- == 0)
            {
                return id;
            }
        }

        return -1;
    }

    private bool Fits(int id, bool[] used, ReadOnlySpan<(int Index, int Value)> fixedNumbers)
    {
        if (used[id])
        {
            return false;
        }

        var tokens = equations[id];
        foreach (var (index, value) in fixedNumbers)
        {
            if (tokens[index] != value)
            {
                return false;
            }
        }

        return true;
    }

    private List<int>? NumberList(int length, int index, int value) =>
        length <= LongestEquation && byNumber[(length * 8) + index] is { } lists && value >= 0 && value < lists.Length ? lists[value] : null;

    private void AddShort(PoolLimits limits)
    {
        for (var a = 1; a <= limits.MaxOperand; a++)
        {
            for (var b = 1; b <= limits.MaxOperand; b++)
            {
                if (a + b <= limits.MaxResult)
                {
                    Add([a, Tokens.Plus, b, Tokens.EqualsSign, a + b], limits);
                    Add([a + b, Tokens.Minus, b, Tokens.EqualsSign, a], limits);
                }

                // Factors of one say nothing; they would only add look-alike chips.
                if (limits.Products && a > 1 && b > 1 && a * b <= limits.MaxResult)
                {
                    Add([a, Tokens.Times, b, Tokens.EqualsSign, a * b], limits);
                    Add([a * b, Tokens.Divide, b, Tokens.EqualsSign, a], limits);
                }
            }
        }
    }

    private void AddLong(PoolLimits limits, Rng rng)
    {
        int[] first = limits.Products ? [Tokens.Plus, Tokens.Minus, Tokens.Times, Tokens.Divide] : [Tokens.Plus, Tokens.Minus];
        for (var sample = 0; sample < limits.LongSamples; sample++)
        {
            var op1 = first[rng.Next(first.Length)];
            var op2 = first[rng.Next(first.Length)];
            int a, b;
            if (op1 == Tokens.Divide)
            {
                b = rng.Between(2, Math.Max(2, limits.MaxOperand / 4));
                a = b * rng.Between(2, Math.Max(2, limits.MaxOperand / 4));
            }
            else if (op1 == Tokens.Times)
            {
                a = rng.Between(2, Math.Max(2, limits.MaxOperand / 4));
                b = rng.Between(2, Math.Max(2, limits.MaxOperand / 4));
            }
            else
            {
                a = rng.Between(1, limits.MaxOperand);
                b = rng.Between(1, limits.MaxOperand);
            }

            var c = op2 is Tokens.Times or Tokens.Divide ? rng.Between(2, Math.Max(2, limits.MaxOperand / 4)) : rng.Between(1, limits.MaxOperand);
            int[] left = [a, op1, b, op2, c];
            var value = EquationRules.LeftToRight(left, out var fault);
            if (fault is null && value >= 1 && value <= limits.MaxResult)
            {
                Add([.. left, Tokens.EqualsSign, (int)value], limits);
            }
        }
    }

    private void Add(int[] tokens, PoolLimits limits)
    {
        if (EquationRules.Verdict(tokens) is not null
            || (tokens.Length > 5 && !knownLong.Add((tokens[0], tokens[1], tokens[2], tokens[3], tokens[4], tokens[^1])))
            || ChipText.Width(tokens) > limits.WidestText)
        {
            return;
        }

        if (tokens.Length > LongestEquation)
        {
            throw new ArgumentException($"a pool holds equations of at most {LongestEquation} squares", nameof(tokens));
        }

        var id = equations.Count;
        var form = FormOf(tokens);
        equations.Add(tokens);
        forms.Add(form);
        if (form >= perForm.Length)
        {
            Array.Resize(ref perForm, Math.Max(form + 1, perForm.Length * 2));
        }

        if (!byLength.TryGetValue(tokens.Length, out var sameLength))
        {
            byLength[tokens.Length] = sameLength = [];
        }

        sameLength.Add(id);
        for (var k = 0; k < tokens.Length; k += 2)
        {
            ref var lists = ref byNumber[(tokens.Length * 8) + k];
            lists ??= new List<int>?[64];
            if (tokens[k] >= lists.Length)
            {
                Array.Resize(ref lists, Math.Max(tokens[k] + 1, lists.Length * 2));
            }

            (lists[tokens[k]] ??= []).Add(id);
        }
    }

    /// <summary>The operator pattern: "a + b = c" and "a x b - c = d" are different forms.</summary>
    private static int FormOf(int[] tokens)
    {
        var form = tokens.Length;
        for (var k = 1; k < tokens.Length - 2; k += 2)
        {
            form = (form * 8) + Tokens.OperatorCode(tokens[k]);
        }

        return form;
    }
}
