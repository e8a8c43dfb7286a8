using System.Numerics;

namespace Equagrid.Puzzle;

/// <summary>How many complete boards a level allows, up to the limit asked for, and the first two found.</summary>
public sealed record SolutionCount(int Count, IReadOnlyList<int[]> Solutions)
{
    /// <summary>A found solution other than each chip in its own slot, or null.</summary>
    public int[]? Other => Solutions.FirstOrDefault(s => !IsOwn(s));

    private static bool IsOwn(int[] chipOfSlot)
    {
        for (var s = 0; s < chipOfSlot.Length; s++)
        {
            if (chipOfSlot[s] != s)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// Exhaustive search over every way to put every chip into a slot under the game's rules. A chip fits
/// a slot when its words agree with the slot's exposed squares, and every filled slot shows its chip's
/// words, so crossing slots must agree on their shared square. A board the game completes, whatever
/// the order of placements, automatic fills and take-backs, ends in such an assignment of chips to
/// slots, so counting the assignments counts the ways to finish the level. Pruning drops only chips
/// that no completion can use; the count is therefore exact up to the limit.
/// </summary>
public static class SolutionSearch
{
    public static SolutionCount Count(TokenBoard puzzle, int limit = 2)
    {
        var search = new Search(puzzle, limit);
        var domains = new ulong[puzzle.SlotCount * search.Words];
        for (var s = 0; s < puzzle.SlotCount; s++)
        {
            for (var c = 0; c < puzzle.SlotCount; c++)
            {
                if (FitsAtStart(puzzle, c, s))
                {
                    domains[(s * search.Words) + (c >> 6)] |= 1UL << (c & 63);
                }
            }
        }

        var assigned = new int[puzzle.SlotCount];
        Array.Fill(assigned, -1);
        search.Run(domains, assigned, new ulong[search.Words]);
        return new SolutionCount(search.Found.Count, search.Found);
    }

    private static bool FitsAtStart(TokenBoard puzzle, int chip, int slot)
    {
        var cells = puzzle.SlotCells[slot];
        Span<int> shown = stackalloc int[cells.Length];
        for (var k = 0; k < cells.Length; k++)
        {
            shown[k] = puzzle.ExposedAtStart[cells[k]] ? puzzle.CellTokens[cells[k]] : TokenWords.Hidden;
        }

        return SlotRules.Fits<int, TokenWords>(puzzle.ChipTokens[chip], shown);
    }

    private sealed class Search(TokenBoard puzzle, int limit)
    {
        private readonly int n = puzzle.SlotCount;

        public int Words { get; } = Math.Max(1, (puzzle.SlotCount + 63) / 64);

        public List<int[]> Found { get; } = [];

        /// <summary>The search stops once it has found as many solutions as it was asked for.</summary>
        private bool Full => Found.Count >= limit;

        public void Run(ulong[] domains, int[] assigned, ulong[] used)
        {
            if (Full || !Propagate(domains, assigned, used))
            {
                return;
            }

            var branch = -1;
            var smallest = int.MaxValue;
            for (var s = 0; s < n; s++)
            {
                if (assigned[s] < 0)
                {
                    var size = Size(domains, s);
                    if (size < smallest)
                    {
                        smallest = size;
                        branch = s;
                    }
                }
            }

            if (branch < 0)
            {
                if (IsSolution(assigned))
                {
                    Found.Add((int[])assigned.Clone());
                }

                return;
            }

            foreach (var chip in Members(domains, branch))
            {
                var nextDomains = (ulong[])domains.Clone();
                var nextAssigned = (int[])assigned.Clone();
                var nextUsed = (ulong[])used.Clone();
                Assign(nextDomains, nextAssigned, nextUsed, branch, chip);
                Run(nextDomains, nextAssigned, nextUsed);
                if (Full)
                {
                    return;
                }
            }
        }

        /// <summary>Narrows the domains until nothing changes; false when some slot or chip is left without a partner.</summary>
        private bool Propagate(ulong[] domains, int[] assigned, ulong[] used)
        {
            var changed = true;
            while (changed)
            {
                changed = false;
                for (var s = 0; s < n; s++)
                {
                    if (assigned[s] >= 0)
                    {
                        continue;
                    }

                    for (var w = 0; w < Words; w++)
                    {
                        domains[(s * Words) + w] &= ~used[w];
                    }

                    foreach (var crossing in puzzle.CrossingsOf[s])
                    {
                        changed |= Support(domains, assigned, crossing);
                    }

                    var size = Size(domains, s);
                    if (size == 0)
                    {
                        return false;
                    }

                    if (size == 1)
                    {
                        Assign(domains, assigned, used, s, Members(domains, s)[0]);
                        changed = true;
                    }
                }

                for (var c = 0; c < n; c++)
                {
                    if ((used[c >> 6] & (1UL << (c & 63))) != 0)
                    {
                        continue;
                    }

                    var home = -1;
                    var homes = 0;
                    for (var s = 0; s < n && homes < 2; s++)
                    {
                        if (assigned[s] < 0 && (domains[(s * Words) + (c >> 6)] & (1UL << (c & 63))) != 0)
                        {
                            home = s;
                            homes++;
                        }
                    }

                    if (homes == 0)
                    {
                        return false;
                    }

                    if (homes == 1)
                    {
                        Assign(domains, assigned, used, home, c);
                        changed = true;
                    }
                }
            }

            return true;
        }

        /// <summary>Keeps in the slot's domain only chips whose word at the crossing some chip of the other slot shares.</summary>
        private bool Support(ulong[] domains, int[] assigned, Crossing crossing)
        {
            var allowed = new HashSet<int>();
            if (assigned[crossing.SlotB] >= 0)
            {
                allowed.Add(puzzle.ChipTokens[assigned[crossing.SlotB]][crossing.IndexB]);
            }
            else
            {
                foreach (var chip in Members(domains, crossing.SlotB))
                {
                    allowed.Add(puzzle.ChipTokens[chip][crossing.IndexB]);
                }
            }

            var changed = false;
            foreach (var chip in Members(domains, crossing.SlotA))
            {
                if (!allowed.Contains(puzzle.ChipTokens[chip][crossing.IndexA]))
                {
                    domains[(crossing.SlotA * Words) + (chip >> 6)] &= ~(1UL << (chip & 63));
                    changed = true;
                }
            }

            return changed;
        }

        private void Assign(ulong[] domains, int[] assigned, ulong[] used, int slot, int chip)
        {
            assigned[slot] = chip;
            used[chip >> 6] |= 1UL << (chip & 63);
            for (var w = 0; w < Words; w++)
            {
                domains[(slot * Words) + w] = 0;
            }

            domains[(slot * Words) + (chip >> 6)] = 1UL << (chip & 63);
        }

        private bool IsSolution(int[] assigned)
        {
            var seen = new bool[n];
            foreach (var chip in assigned)
            {
                if (seen[chip])
                {
                    return false;
                }

                seen[chip] = true;
            }

            foreach (var crossing in puzzle.Crossings)
            {
                if (puzzle.ChipTokens[assigned[crossing.SlotA]][crossing.IndexA] != puzzle.ChipTokens[assigned[crossing.SlotB]][crossing.IndexB])
                {
                    return false;
                }
            }

            return true;
        }

        private int Size(ulong[] domains, int slot)
        {
            var size = 0;
            for (var w = 0; w < Words; w++)
            {
                size += BitOperations.PopCount(domains[(slot * Words) + w]);
            }

            return size;
        }

        private List<int> Members(ulong[] domains, int slot)
        {
            var members = new List<int>();
            for (var w = 0; w < Words; w++)
            {
                var bits = domains[(slot * Words) + w];
                while (bits != 0)
                {
                    members.Add((w << 6) + BitOperations.TrailingZeroCount(bits));
                    bits &= bits - 1;
                }
            }

            return members;
        }
    }
}
