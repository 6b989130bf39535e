using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The sky backdrop's material and its chroma driver. The host draws the backdrop behind the
/// world with the "chroma" shader: the material's colour is the key colour, "_DChromaT" the
/// tolerance around it, and "_DChroma" (driven, slowly animated) the hue shift in turns.
/// </summary>
public static class EffectsBuilder
{
    public static ChromakeyScr Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var material = new Material("Backdrop", Color.FromHex("#7EC8F2")) { Shader = "chroma" };
        material.SetFloat(Constants.SHADER_DChromaT, 0.55f);
        material.SetFloat(Constants.SHADER_DChroma, 0f);

        var go = new GameObject("Backdrop");
        // The drift comes first so the driver applies this frame's value.
        var drift = go.AddComponent<ChromaDrift>();
        var chroma = go.AddComponent<ChromakeyScr>();
        chroma._material = material;
        drift._target = chroma;
        scene.Add(go);
        return chroma;
    }

    /// <summary>The lead watcher, with its marker under the bars of <paramref name="ui"/>.</summary>
    public static LeadWatchScr AddLeadWatch(Scene scene, UiRefs ui, ClimberBody player, Multiplayer? rival)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(player);
        var marker = UiBuilder.Element(ui.Canvas.GameObject, "Lead Marker", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -196f), new Vector2(460f, 56f));
        var text = UiBuilder.AddText(marker, "race.you_lead", 64f, UiPalette.PlayerOrange);
        marker.SetActive(false);
        var go = new GameObject("Lead Watch");
        var watch = go.AddComponent<LeadWatchScr>();
        watch._player = player;
        watch._rival = rival;
        watch._marker = text;
        watch._bars = [ui.PlayerLvlSlider.GetComponent<RectTransform>()!, ui.MultilayerLvlSlider.GetComponent<RectTransform>()!];
        watch._playerLook = player.characterAnimator?.GameObject.GetComponent<ClimberLookScr>();
        watch._rivalLook = rival?.characterAnimator?.GameObject.GetComponent<ClimberLookScr>();
        scene.Add(go);
        return watch;
    }

    /// <summary>A burst of dots round the "New best!" mark each time it shows.</summary>
    public static BurstScr? AddNewBestBurst(UiRefs ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (ui.RaceClock._newBest is not GameObject mark) return null;
        Color[] colors = [UiPalette.PlayerOrange, UiPalette.GoGreen, Color.FromHex("#FFD23F"), Color.FromHex("#3F8CFF"), Color.FromHex("#FF7AD9")];
        var dots = new RectTransform[12];
        var images = new Image[dots.Length];
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = UiBuilder.Element(mark, "Burst Dot", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16f, 16f));
            var image = dot.AddComponent<Image>();
            image.Shape = ImageShape.Circle;
            image.Color = colors[i % colors.Length];
            image.RaycastTarget = false;
            dots[i] = dot.GetComponent<RectTransform>()!;
            images[i] = image;
        }
        var burst = mark.AddComponent<BurstScr>();
        burst._dots = dots;
        burst._images = images;
        return burst;
    }

    /// <summary>The finish push and the landing shake, on the scene's camera.</summary>
    public static CameraJuiceScr AddCameraJuice(Scene scene, Camera camera, ClimberBody player)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(player);
        var juice = camera.GameObject.AddComponent<CameraJuiceScr>();
        juice._camera = camera;
        juice._playerImpacts = player._sounds;
        return juice;
    }

    /// <summary>Dust and chips for both climbers, from a pool made now, and the ground profile their shadows lie on.</summary>
    public static DustPuffsScr AddRaceEffects(Scene scene, ClimberBody player, ClimberBody? rival, LevelsManagerScr levels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(player);
        var profileObject = new GameObject("Ground Profile");
        var profile = profileObject.AddComponent<GroundProfileScr>();
        profile._levels = levels;
        scene.Add(profileObject);
        profile.Read(levels.currentLevel);
        foreach (var climber in new[] { player, rival })
            if (climber?.GameObject.GetComponentInChildren<ContactShadowScr>() is ContactShadowScr shadow) shadow._ground = profile;

        var go = new GameObject("Dust");
        var dust = go.AddComponent<DustPuffsScr>();
        dust._sources = [player._sounds, rival?._sounds];
        dust._puffs = new GameObject[DustPuffsScr.PoolSize];
        dust._materials = new Material[DustPuffsScr.PoolSize];
        for (int i = 0; i < DustPuffsScr.PoolSize; i++)
        {
            var puff = go.CreateChild("Puff");
            var shape = puff.AddComponent<ShapeRenderer>();
            shape.Shape = PrimitiveShape.Sphere;
            shape.Size = Vector3.One;
            shape.Material = dust._materials[i] = new Material("Dust", dust._dust) { Unlit = true };
            puff.SetActive(false);
            dust._puffs[i] = puff;
        }
        scene.Add(go);
        return dust;
    }
}
