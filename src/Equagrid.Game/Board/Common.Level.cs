using System.Numerics;
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid;

public static partial class Common
{
    /// <summary>
    /// Reads the level resource at <paramref name="path"/> into the grid and its size, and returns the
    /// slots in file order; null when the level cannot be read, with one error line naming the path
    /// and the line. The grid and size are only replaced when the read succeeds.
    /// </summary>
    public static List<List<CellPos>>? GetLevelInfo(string path, ref MapCell[,] mapInfo, ref int rows, ref int cols)
    {
        var level = LevelReader.Parse(Host.Resources.LoadText(path));
        if (!level.Ok)
        {
            var where = level.ErrorLine > 0 ? $", line {level.ErrorLine}" : "";
            Host.Log.Error($"Level {path}{where}: {level.Error}.");
            return null;
        }

        mapInfo = level.mapInfo;
        rows = level.rows;
        cols = level.cols;
        return level.slots;
    }

    /// <summary>Square centres as world points, indexed [row, col].</summary>
    public static Vector2[,] GetPosArr(int rows, int cols, float top, float bottom, out float cellSize, out float lastY)
    {
        var layout = BoardLayout.SquarePositions(rows, cols, Host.Screen.Width, top, bottom);
        cellSize = layout.CellSize;
        lastY = layout.LastY;
        var world = new Vector2[rows, cols];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                world[r, c] = Host.Camera.ScreenToWorld(layout.Centres[r, c]);
            }
        }

        return world;
    }

    /// <summary>A square: a copy of the template, <paramref name="size"/> pixels wide, with its text.</summary>
    public static GameObject InstGO(GameObject template, Vector2 position, string text, float size, int order)
    {
        var copy = Host.Instantiate(template, position);
        var image = copy.Image!;
        copy.Scale = size / image.PixelWidth;
        image.SortOrder = order;
        copy.Label!.Value = text;
        return copy;
    }

    /// <summary>A chip: as <see cref="InstGO"/>, the width read from the template, the text set before the order.</summary>
    public static GameObject InstGO_Equa(GameObject template, Vector2 position, float size, string text, int order)
    {
        var width = template.Image!.PixelWidth;
        var copy = Host.Instantiate(template, position);
        copy.Scale = size / width;
        copy.Label!.Value = text;
        copy.Image!.SortOrder = order;
        return copy;
    }
}
