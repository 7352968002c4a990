using System.Numerics;
using MutantSiege.Platform;
using static MutantSiege.Platform.SpritePainter;

/// <summary>
/// The guns' models, built along +Z (the view's forward) from a receiver, a barrel and a grip, with a magazine and a
/// stock for the long guns; one model per gun, so a gun is one draw. The same model is held in play, turns in the
/// store and is pictured on the carousel's tile. Also the guns' side-on silhouettes, the tiles' fallback.
/// </summary>
public static class GunModels
{
    private static readonly Material Steel = new(new Color(0.3f, 0.31f, 0.33f), SurfaceTexture.Metal, 1f) { shininess = 0.5f };
    private static readonly Lock Gate = new();
    private static readonly Dictionary<GunKind, Model> Models = new();
    private static readonly Dictionary<GunShape, Sprite> Silhouettes = new();

    /// <summary>Length of a gun of <paramref name="shape"/> from the back of its grip to its muzzle, in metres.</summary>
    public static float LengthOf(GunShape shape) => shape switch
    {
        GunShape.Pistol => 0.2f,
        GunShape.Smg => 0.32f,
        GunShape.Shotgun => 0.5f,
        GunShape.Sniper => 0.62f,
        _ => 0.46f,
    };

    /// <summary>The shared model of a gun.</summary>
    public static Model ModelOf(GunDefinition gun)
    {
        lock (Gate)
        {
            if (!Models.TryGetValue(gun.Kind, out var model)) Models[gun.Kind] = model = Build(gun);
            return model;
        }
    }

    /// <summary>A gun model object with its renderer and a child "muzzle" at the end of the barrel.</summary>
    public static SceneObject Create(GunDefinition gun, string name)
    {
        var obj = new SceneObject(name);
        MeshRenderer.Add(obj, ModelOf(gun)).castShadows = false;
        var muzzle = new SceneObject("muzzle", obj.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.012f, LengthOf(gun.Shape) * 0.6f);
        return obj;
    }

    /// <summary>A template holding the gun's model, for an icon drawn from it.</summary>
    public static SceneObject IconTemplate(GunDefinition gun)
    {
        var template = SceneObject.CreateTemplate("icon model " + gun.Key);
        MeshRenderer.Add(template, ModelOf(gun));
        return template;
    }

    /// <summary>The gun's tile picture: drawn from <paramref name="model"/> by a renderer, its silhouette otherwise.</summary>
    public static Sprite Icon(GunDefinition gun, SceneObject? model) =>
        SpriteLibrary.ModelIcon("icon " + gun.Record.name, model, Silhouette(gun.Shape));

    /// <summary>A white side-on silhouette of a gun of <paramref name="shape"/>, muzzle to the right; shared.</summary>
    public static Sprite Silhouette(GunShape shape)
    {
        lock (Gate)
        {
            if (!Silhouettes.TryGetValue(shape, out var sprite))
                Silhouettes[shape] = sprite = PaintSilhouette(shape).ToSprite("gun " + shape, default, 2f);
            return sprite;
        }
    }

    private static Model Build(GunDefinition gun)
    {
        var finish = new Material(gun.Finish, SurfaceTexture.Metal, 1f) { shininess = 0.45f };
        float length = LengthOf(gun.Shape);
        var build = Model.Build("gun " + gun.Key)
            .Part(Mesh.Box, finish, new Vector3(0f, 0f, 0f), new Vector3(0.038f, 0.06f, length * 0.55f))
            .Part(Mesh.Cylinder, Steel, new Vector3(0f, 0.012f, length * 0.42f), new Vector3(0.022f, length * 0.32f, 0.022f), new Vector3(90f, 0f, 0f))
            .Part(Mesh.Box, finish, new Vector3(0f, -0.065f, -length * 0.16f), new Vector3(0.032f, 0.085f, 0.04f), new Vector3(-15f, 0f, 0f));
        if (gun.Shape != GunShape.Pistol)
        {
            build.Part(Mesh.Box, Steel, new Vector3(0f, -0.07f, length * 0.08f), new Vector3(0.028f, 0.09f, 0.045f));
            build.Part(Mesh.Box, finish, new Vector3(0f, -0.015f, -length * 0.4f), new Vector3(0.034f, 0.07f, length * 0.28f));
        }
        if (gun.Shape == GunShape.Sniper)
            build.Part(Mesh.Cylinder, Steel, new Vector3(0f, 0.055f, 0.02f), new Vector3(0.028f, 0.12f, 0.028f), new Vector3(90f, 0f, 0f));
        if (gun.Shape == GunShape.Shotgun)
            build.Part(Mesh.Cylinder, finish, new Vector3(0f, -0.025f, length * 0.3f), new Vector3(0.03f, length * 0.25f, 0.03f), new Vector3(90f, 0f, 0f));
        return build.Done();
    }

    private static SpritePainter PaintSilhouette(GunShape shape)
    {
        var p = new SpritePainter(256, 96);
        var w = Color.White;
        switch (shape)
        {
            case GunShape.Pistol:
                p.Fill(Box(70f, 18f, 196f, 42f, 4f), w)
                 .Fill(Polygon(new(82f, 40f), new(120f, 40f), new(110f, 88f), new(76f, 88f)), w)
                 .Stroke(Box(110f, 40f, 140f, 62f, 9f), 5f, w);
                break;
            case GunShape.Smg:
                p.Fill(Box(56f, 26f, 206f, 48f, 5f), w)
                 .Fill(Box(200f, 32f, 232f, 40f, 2f), w)
                 .Fill(Polygon(new(96f, 46f), new(122f, 46f), new(114f, 86f), new(92f, 86f)), w)
                 .Fill(Box(140f, 46f, 156f, 90f, 3f), w)
                 .Fill(Polygon(new(14f, 30f), new(60f, 30f), new(60f, 44f), new(22f, 62f), new(14f, 62f)), w);
                break;
            case GunShape.Rifle:
                p.Fill(Box(60f, 30f, 196f, 52f, 4f), w)
                 .Fill(Box(190f, 36f, 246f, 44f, 2f), w)
                 .Fill(Box(96f, 20f, 150f, 30f, 3f), w)
                 .Fill(Polygon(new(130f, 50f), new(150f, 50f), new(160f, 88f), new(138f, 90f)), w)
                 .Fill(Polygon(new(86f, 50f), new(106f, 50f), new(98f, 84f), new(80f, 84f)), w)
                 .Fill(Polygon(new(8f, 34f), new(64f, 30f), new(64f, 52f), new(8f, 70f)), w);
                break;
            case GunShape.Shotgun:
                p.Fill(Box(70f, 30f, 244f, 40f, 3f), w)
                 .Fill(Box(120f, 42f, 236f, 50f, 3f), w)
                 .Fill(Box(140f, 40f, 190f, 56f, 6f), w)
                 .Fill(Box(64f, 28f, 124f, 54f, 4f), w)
                 .Fill(Polygon(new(8f, 36f), new(70f, 32f), new(76f, 54f), new(12f, 72f)), w);
                break;
            default:
                p.Fill(Box(62f, 36f, 170f, 54f, 4f), w)
                 .Fill(Box(164f, 40f, 252f, 47f, 2f), w)
                 .Fill(Box(84f, 14f, 156f, 28f, 7f), w)
                 .Fill(Box(100f, 26f, 110f, 36f, 1f), w)
                 .Fill(Box(130f, 26f, 140f, 36f, 1f), w)
                 .Fill(Polygon(new(92f, 52f), new(112f, 52f), new(104f, 84f), new(86f, 84f)), w)
                 .Fill(Polygon(new(6f, 40f), new(66f, 36f), new(66f, 54f), new(40f, 58f), new(10f, 76f)), w);
                break;
        }
        return p;
    }
}
