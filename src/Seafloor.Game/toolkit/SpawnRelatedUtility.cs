/*
 * Fills caller-owned lists with points laid out as hex grids, circles, half circles and a bow, and
 * answers a few centre and nearest-object queries. Generators append through AddIfAbsent or the
 * same Has test, so a list may already hold points and repeated ones are dropped. Most are plain
 * loops over cells or angles; the ring generator instead finds its place by testing which ring
 * points the list already holds, with ring size and radius kept in fields between calls.
 * GenCircleShape must therefore set those fields before DrawSomething can add anything. Setting
 * GenerateHex runs one hex fill on the next frame.
 */
using Seafloor.Game.Core;
using System.Globalization;
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Maths;

namespace Seafloor.Game.Toolkit;

/// <summary>Formation generators: append point sets of a named shape to a caller's list, each point only once.</summary>
public sealed class SpawnRelatedUtility : Component
{
    private const float Sqrt3 = 1.7320508f;
    // a ring of 4 × 2^16 points is far past anything a scene spawns; stops radii that never separate from recursing forever
    private const int MaxPointsMultiplier = 1 << 16;

    public Transform? parentObj;
    public bool GenerateHex;
    public List<Vector3> HexPos = new();

    /// <summary>
    /// Ring state carried from one DrawSomething call to the next. GenHalfBowShape also uses angle
    /// as its running angle.
    /// </summary>
    private float angle;
    private float _radiusmultiplier;
    private float radNew;
    private int points;
    private int _pointsmultiplier;

    protected override void OnFrame()
    {
        if (!GenerateHex) return;
        // Cleared before the work, so one request gives one run. Size 12 visits 3 * 12 * 13 + 1 =
        // 469 cells.
        GenerateHex = false;
        GenHexShape(0.175f, 12, 12, HexPos, false);
    }

    /// <summary>The add-if-absent rule every generator appends through.</summary>
    private static void AddIfAbsent(List<Vector3> positions, Vector3 p)
    {
        if (!Has(positions, p)) positions.Add(p);
    }

    private static bool Has(List<Vector3> positions, Vector3 p)
    {
        // Compares exactly, so points that differ only by float rounding both stay. The scan is
        // linear, which makes filling a long list quadratic.
        for (int i = 0; i < positions.Count; i++)
            if (positions[i] == p) return true;
        return false;
    }

    /// <summary>
    /// Column q is 1.5 radii wide, and each column sits half a cell higher than the last, which
    /// puts neighbours Sqrt3 * radius apart. With radius 1, cell (1, 0) lies at about (1.5, 0.866).
    /// </summary>
    private static Vector3 HexCell(float radius, int q, int r) =>
        new(1.5f * radius * q, Sqrt3 * radius * (q / 2f + r), 0f);

    public void GenHexShape(float radius, int height, int width, List<Vector3> positions, bool isPlayer)
    {
        int n = Math.Max(height, width);
        for (int q = -n; q <= n; q++)
        {
            // These bounds keep q + r within -n..n as well, which cuts the square of cells down to
            // a hexagon. For n = 2 and q = 1, r runs from -2 to 1.
            int r1 = Math.Max(-n, -q - n);
            int r2 = Math.Min(n, -q + n);
            for (int r = r1; r <= r2; r++)
            {
                var p = new Vector3(1.5f * radius * r, 0f, Sqrt3 * radius * (r / 2f + q));
                // Created before the duplicate check, so each visited cell gets a marker even if
                // its point is already listed. The number in the name comes from the list's count
                // at that moment.
                var marker = Scene.Create("P_" + (positions.Count + 1).ToString(CultureInfo.InvariantCulture), parentObj);
                marker.transform.position = p;
                AddIfAbsent(positions, p);
            }
        }
    }

    public void GenParrallShape(float hexRadius, int mapHeight, int mapWidth, List<Vector3> positions)
    {
        // Both bounds are inclusive: width 2 and height 1 give 3 * 2 = 6 cells.
        for (int q = 0; q <= mapWidth; q++)
            for (int r = 0; r <= mapHeight; r++)
                AddIfAbsent(positions, HexCell(hexRadius, q, r));
    }

    public void GenTriShape(float hexRadius, int mapHeight, int mapWidth, List<Vector3> positions)
    {
        int n = Math.Max(mapHeight, mapWidth);
        // Each column is one cell shorter than the one before, giving (n + 1)(n + 2) / 2 cells, or
        // 10 for n = 3.
        for (int q = 0; q <= n; q++)
            for (int r = 0; r <= n - q; r++)
                AddIfAbsent(positions, HexCell(hexRadius, q, r));
        var shift = new Vector3(-0.5f, -0.5f, 0f);
        // Moves the whole list, including points the caller had in it before the call.
        for (int i = 0; i < positions.Count; i++) positions[i] += shift;
    }

    public void GenRectShape(float hexRadius, int mapHeight, int mapWidth, List<Vector3> positions, Transform? parentPos)
    {
        for (int q = 0; q < mapWidth; q++)
        {
            // Starting r lower by q / 2 cancels the upward drift of the columns, so the outline
            // stays rectangular. Even columns start at height 0 and odd ones half a cell up: for q
            // = 3, r starts at -1 and 1.5 - 1 = 0.5.
            int offset = q / 2;
            for (int r = -offset; r < mapHeight - offset; r++)
                AddIfAbsent(positions, HexCell(hexRadius, q, r));
        }
        var shift = new Vector3(-1f, 0f, 0f);
        for (int i = 0; i < positions.Count; i++) positions[i] += shift;
    }

    public void GenSpiralShape(int Limit, float tmpRradius, float tmpAngle, List<Vector3> positions)
    {
        for (int i = 0; i < Limit; i++)
        {
            // Only the angle changes with i; the radius is constant, so the points lie on one
            // circle, tmpAngle degrees apart.
            float a = i * tmpAngle * MathX.Deg2Rad;
            AddIfAbsent(positions, new Vector3(MathF.Cos(a) * tmpRradius, MathF.Sin(a) * tmpRradius, 0f));
        }
    }

    public void GetHalfStart(float radius, int arrowlength, List<Vector3> positions) =>
        HalfCircle(radius, arrowlength, 90f, positions);

    public void GetHalfRightStart(float radius, int arrowlength, List<Vector3> positions) =>
        HalfCircle(radius, arrowlength, 270f, positions);

    private static void HalfCircle(float radius, int count, float startAngle, List<Vector3> positions)
    {
        float a = startAngle;
        for (int i = 0; i < count; i++)
        {
            float rad = a * MathX.Deg2Rad;
            AddIfAbsent(positions, new Vector3(radius * MathF.Cos(rad), radius * MathF.Sin(rad), 0f));
            // The slight growth keeps later sweeps from landing on earlier points, which
            // AddIfAbsent would drop.
            radius += 0.001f;
            a += 10f;
            // A sweep has 19 angles, both ends included. From 90 it reaches 270, then 280 is past
            // the limit and the next point is at 90 again.
            if (a > startAngle + 180f) a = startAngle;
        }
    }

    public void GenCircleShape(float tmpRadMul, float tmpRadNew, int count, int ptMult, List<Vector3> positions)
    {
        _radiusmultiplier = 0.15f * tmpRadMul;
        radNew = 0.03f * tmpRadMul;
        points = 4;
        _pointsmultiplier = 1;
        // Each call searches from the first point of the current ring and adds the first one
        // missing from the list.
        for (int i = 0; i < count; i++) DrawSomething(0, 0, positions);
    }

    /// <summary>One ring point; a full ring opens the next ring, whose first point the inner call adds.</summary>
    public void DrawSomething(int index, int ringIndex, List<Vector3> positions)
    {
        while (true)
        {
            int n = points * _pointsmultiplier;
            // True when GenCircleShape has not yet set the ring fields, which start at zero.
            if (n <= 0) return;
            // Index 0 cancels any angle left by an earlier call, and later passes start from angle
            // 0, so this equals index * 360 / n. With n = 4, index 3 gives 270.
            angle = (angle + 360f / n) * index;
            float radius = radNew * _radiusmultiplier;
            float rad = angle * MathX.Deg2Rad;
            // Rounding makes the points comparable by exact equality, but it also merges points on
            // very small rings, which then fill up sooner.
            var p = new Vector3(Round2(radius * MathF.Cos(rad)), Round2(radius * MathF.Sin(rad)), 0f);
            if (!Has(positions, p))
            {
                positions.Add(p);
                return;
            }
            angle = 0f;
            index = Math.Clamp(index + 1, 0, n);
            if (index < n) continue;
            if (_pointsmultiplier >= MaxPointsMultiplier) return;
            _pointsmultiplier *= 2;
            _radiusmultiplier += 2f;
            angle = 0f;
            ringIndex++;
            DrawSomething(0, ringIndex, positions);
            // The outer call goes on to search the new ring too, so a call that opens a ring
            // normally adds two points: the inner call's and its own.
            index = 0;
        }
    }

    // two decimals, halves to even; adding 0 turns a rounded -0 into 0
    private static float Round2(float v) => (float)Math.Round(v, 2, MidpointRounding.ToEven) + 0f;

    public void GenHalfBowShape(int _arrowLen, float radius, List<Vector3> positions)
    {
        // Five lines share 80 percent and four share 20, with each group's remainder on its first
        // line. For 33, m1 = 26 gives 6, 5, 5, 5, 5 and m2 = 6 gives 3, 1, 1, 1. Integer division
        // can lose a point: these add up to 32.
        int m1 = 80 * _arrowLen / 100;
        int m2 = 20 * _arrowLen / 100;
        angle = 90f;
        for (int line = 0; line < 9; line++)
        {
            int c;
            if (line < 5) c = m1 / 5 + (line == 0 ? m1 % 5 : 0);
            else c = m2 / 4 + (line == 5 ? m2 % 4 : 0);
            if (c > 0)
            {
                float rad = angle * MathX.Deg2Rad;
                float top = 0.5f * MathF.Sin(rad);
                // The height of a circle of radius 0.5 at this x, equal to sin(angle): 1 at 90
                // degrees, 0.5 at 150. Points run down from the top and stop one step short of the
                // bottom.
                float chord = MathF.Abs(top - 0.5f * MathF.Sin((360f - angle) * MathX.Deg2Rad));
                float x = 0.5f * MathF.Cos(rad);
                for (int j = 0; j < c; j++)
                    AddIfAbsent(positions, new Vector3(x, top - j * chord / c, 0f));
            }
            angle += 10f;
        }
    }

    public void AssignMyPositions(Transform allChildParent, List<Transform> centerT, List<Vector3> localPositions)
    {
        // Appended without a duplicate check, so the new entries keep the order and number of
        // centerT.
        for (int i = 0; i < centerT.Count; i++)
            localPositions.Add(allChildParent.InverseTransformPoint(centerT[i].position));
    }

    /// <summary>Zero for an empty list.</summary>
    public Vector3 GetCenterPoint(List<Vector3> targetsMain) => GroupCentre.Of(targetsMain);

    public Transform? GetClosestActiveDoll(List<Transform> ddList, Vector3 fromThis) => Extensions.Closest(ddList, fromThis, active: true);

    public Transform? GetClosestInActiveDoll(List<Transform> ddList, Vector3 fromThis) => Extensions.Closest(ddList, fromThis, active: false);
}
