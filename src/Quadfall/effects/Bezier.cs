using System.Numerics;

namespace Quadfall.Effects;

/// <summary>
/// A cubic Bezier curve through P0 = p0, P1 = p0 + p1, P2 = p3 + p2, P3 = p3: the handles are
/// relative to their end points. Coefficients are recomputed only when a control point has moved
/// since the last computation, so a flight costs one cubic per axis per frame.
/// </summary>
public sealed class Bezier
{
    public Vector3 p0;
    public Vector3 p1;
    public Vector3 p2;
    public Vector3 p3;

    public Vector3 b0 = Vector3.Zero;
    public Vector3 b1 = Vector3.Zero;
    public Vector3 b2 = Vector3.Zero;
    public Vector3 b3 { get; private set; } = Vector3.Zero;

    public float Ax, Ay, Az;
    private float Bx, By, Bz;
    private float Cx, Cy, Cz;

    public Bezier(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3)
    {
        p0 = v0;
        p1 = v1;
        p2 = v2;
        p3 = v3;
    }

    public Vector3 GetPointAtTime(float t)
    {
        CheckConstant();
        var t2 = t * t;
        var t3 = t * t * t;
        return new Vector3(
            p0.X + Ax * t3 + Bx * t2 + Cx * t,
            p0.Y + Ay * t3 + By * t2 + Cy * t,
            p0.Z + Az * t3 + Bz * t2 + Cz * t);
    }

    public void SetConstant()
    {
        Cx = 3f * ((p0.X + p1.X) - p0.X);
        Bx = 3f * ((p3.X + p2.X) - (p0.X + p1.X)) - Cx;
        Ax = p3.X - p0.X - Cx - Bx;

        Cy = 3f * ((p0.Y + p1.Y) - p0.Y);
        By = 3f * ((p3.Y + p2.Y) - (p0.Y + p1.Y)) - Cy;
        Ay = p3.Y - p0.Y - Cy - By;

        Cz = 3f * ((p0.Z + p1.Z) - p0.Z);
        Bz = 3f * ((p3.Z + p2.Z) - (p0.Z + p1.Z)) - Cz;
        Az = p3.Z - p0.Z - Cz - Bz;
    }

    public void CheckConstant()
    {
        if (p0 != b0 || p1 != b1 || p2 != b2 || p3 != b3)
        {
            SetConstant();
            b0 = p0;
            b1 = p1;
            b2 = p2;
            b3 = p3;
        }
    }
}
