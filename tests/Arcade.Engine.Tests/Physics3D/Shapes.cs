using System.Globalization;
using System.Numerics;
using Arcade.Engine.Physics3D;

namespace Arcade.Engine.Tests.Physics3D;

/// <summary>Builds objects with colliders from short descriptions, so tables of cases read as shapes:
/// "sphere R", "box X Y Z", "capsule R H AXIS" (AXIS x, y or z), followed by any of "rot X Y Z" (Euler degrees),
/// "scale S" and "trigger".</summary>
public static class Shapes
{
    public static SceneObject Make(string name, string description, Vector3 position, bool body = false)
    {
        var obj = SceneObject.Create(name);
        obj.Transform.Position = position;
        var words = description.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Collider3D collider;
        int w;
        switch (words[0])
        {
            case "sphere":
                collider = obj.AddComponent<SphereCollider3D>();
                ((SphereCollider3D)collider).radius = F(words[1]);
                w = 2;
                break;
            case "box":
                collider = obj.AddComponent<BoxCollider3D>();
                ((BoxCollider3D)collider).size = new Vector3(F(words[1]), F(words[2]), F(words[3]));
                w = 4;
                break;
            case "capsule":
                var capsule = obj.AddComponent<CapsuleCollider3D>();
                capsule.radius = F(words[1]);
                capsule.height = F(words[2]);
                capsule.direction = "xyz".IndexOf(words[3], StringComparison.Ordinal);
                collider = capsule;
                w = 4;
                break;
            default:
                throw new ArgumentException(description);
        }
        while (w < words.Length)
        {
            switch (words[w])
            {
                case "rot": obj.Transform.Rotation = Rotations.FromEuler(F(words[w + 1]), F(words[w + 2]), F(words[w + 3])); w += 4; break;
                case "scale": obj.Transform.LocalScale = new Vector3(F(words[w + 1])); w += 2; break;
                case "trigger": collider.isTrigger = true; w++; break;
                default: throw new ArgumentException(description);
            }
        }
        if (body) obj.AddComponent<RigidBody3D>();
        return obj;
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
