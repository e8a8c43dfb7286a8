
namespace Equagrid.Puzzle;

/// <summary>The numbers and operators a level may use.</summary>
public sealed record PoolLimits(int MaxOperand, int MaxResult, bool Products, int LongSamples, int WidestText);

/// <summary>
/// The equations a level may draw from, each one the game accepts and draws legibly on its chip,
/// indexed by the number at each position so that a slot crossing others finds the equations that
/// agree with the squares already laid.
/// </summary>
public sealed class EquationPool
{
    private readonly List<int[]> equations = [];
    private readonly List<string> texts = [];
    private readonly List<int> forms = [];
    private readonly Dictionary<(int Length, int Index, int Value), List<int>> byNumber = [];
    private readonly Dictionary<int, List<int>> byLength = [];
    private readonly HashSet<string> known = new(StringComparer.Ordinal);

    private EquationPool()
    {
    }

    public string Text(int id) => texts[id];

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
    public int Pick(int length, IReadOnlyList<(int Index, int Value)> fixedNumbers, HashSet<string> usedTexts, Rng rng)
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
                var list = byNumber.GetValueOrDefault((length, index, value));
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

        var byForm = new SortedDictionary<int, List<int>>();
        foreach (var id in source)
        {
            var tokens = equations[id];
            var fits = !usedTexts.Contains(texts[id]);
            for (var f = 0; f < fixedNumbers.Count && fits; f++)
            {
                fits = tokens[fixedNumbers[f].Index] == fixedNumbers[f].Value;
            }

            if (fits)
            {
                if (!byForm.TryGetValue(forms[id], out var members))
                {
                    byForm[forms[id]] = members = [];
                }

                members.Add(id);
            }
        }

        if (byForm.Count == 0)
        {
            return -1;
        }

        var chosen = byForm.Values.ElementAt(rng.Next(byForm.Count));
        return chosen[rng.Next(chosen.Count)];
    }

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
        var text = Tokens.Format(tokens);
        if (EquationRules.Verdict(tokens) is not null || !known.Add(text)
            || ChipText.Width(text) > limits.WidestText)
        {
            return;
        }

        var id = equations.Count;
        equations.Add(tokens);
        texts.Add(text);
        forms.Add(FormOf(tokens));
        AddTo(byLength, tokens.Length, id);
        for (var k = 0; k < tokens.Length; k += 2)
        {
            AddTo(byNumber, (tokens.Length, k, tokens[k]), id);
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

    private static void AddTo<TKey>(Dictionary<TKey, List<int>> index, TKey key, int id)
        where TKey : notnull
    {
        if (!index.TryGetValue(key, out var list))
        {
            index[key] = list = [];
        }

        list.Add(id);
    }
}
