using System.Numerics;
using Ballistic.Engine;

namespace TevrinGames;

/// <summary>
/// One object of a layout: world position, rotation as Euler angles in degrees, local scale, the template key
/// (the authored name up to its first space) and free values for the object's own use.
/// </summary>
public sealed class GameObjectData
{
    public float posX, posY, posZ;
    public float rotX, rotY, rotZ;
    public float scaleX = 1, scaleY = 1, scaleZ = 1;
    public string objectName = "";
    public int integerData;
    public float floatData1, floatData2, floatData3;

    public GameObjectData() { }

    /// <summary>The record of a placed object, with its free values.</summary>
    public GameObjectData(GameObject go, int integerData = 0, float floatData1 = 0, float floatData2 = 0, float floatData3 = 0)
    {
        var t = go.transform;
        var p = t.position;
        (posX, posY, posZ) = (p.X, p.Y, p.Z);
        var e = ToEuler(t.rotation);
        (rotX, rotY, rotZ) = (e.X, e.Y, e.Z);
        var s = t.localScale;
        (scaleX, scaleY, scaleZ) = (s.X, s.Y, s.Z);
        objectName = Key(go.name);
        this.integerData = integerData;
        this.floatData1 = floatData1;
        this.floatData2 = floatData2;
        this.floatData3 = floatData3;
    }

    /// <summary>A name up to its first space: the key of its template.</summary>
    public static string Key(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        int space = name.IndexOf(' ');
        return space < 0 ? name : name[..space];
    }

    public Vector3 GetPosition() => new(posX, posY, posZ);

    public Vector3 GetScale() => new(scaleX, scaleY, scaleZ);

    public Quaternion GetRotation() =>
        Quaternion.CreateFromYawPitchRoll(rotY * Deg, rotX * Deg, rotZ * Deg);

    /// <summary>The three free floats as an opaque colour.</summary>
    public Color GetColor() => new(floatData1, floatData2, floatData3, 1f);

    private const float Deg = MathF.PI / 180f;

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll) of a rotation built as yaw, pitch, roll.</summary>
    private static Vector3 ToEuler(Quaternion q)
    {
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch, yaw, roll) / Deg;
    }
}
