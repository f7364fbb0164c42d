/*
 * Builds the guns' side of the scene from code: object pools, gun templates, the TurretManager and
 * the cloner offer. Build is the entry: it adds the pools if an ObjectPooler is live, sets up and
 * activates a manager, passes this load's button and template to an older manager if one is still
 * the instance, then builds the offer. The pools and templates keep factories, so the Build
 * methods for bullets, effects, sounds and guns are run through them. A family is an index from 0
 * to FAMILIES - 1 that picks matching entries from the kind arrays and the palette; higher gun
 * levels reuse the last one.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>
/// The guns of the field: the pools of the eleven bullet families and the cloner family, the gun and cloner
/// templates, the roster bound to "NEW GUN", and the cloner offer.
/// </summary>
public static class GunsBuilder
{
    /// <summary>
    /// The six kind arrays below need at least this many entries, and so do GunsPalette.Sides and
    /// GunsPalette.Barrels, which BuildModel indexes by family. The cloner's kinds are not counted.
    /// </summary>
    public const int FAMILIES = 11;

    /// <summary>Where guns may stand: inside the walls, below the pipe, above the collector.</summary>
    public static MinMaxValues FieldArea => new()
    {
        horizontalMin = FieldLayout.FieldLeft + 0.7f,
        horizontalMax = FieldLayout.FieldRight - 0.7f,
        verticalMin = FieldLayout.CollectorTop + 0.8f,
        verticalMax = FieldLayout.BouncePoint.Y - 0.8f,
    };

    /// <summary>
    /// Where the cloner gun stands for its 30 s: left of the deflector, above every map's cells, under the second
    /// pipe's cover and clear of the column of offer buttons.
    /// </summary>
    public static readonly Vector3 ClonerPosition = new(-1.6f, 4.95f, 0);
    /// <summary>
    /// A position on the canvas for the offer's button, whereas ClonerPosition is a place in the
    /// world for the gun itself.
    /// </summary>
    public static readonly Vector2 ClonerOfferPosition = new(-PlacementLayout.RowEndX, PlacementLayout.MergeRowY);

    /// <summary>
    /// Bound to Turret's constant instead of a number of its own, so the two speeds cannot drift
    /// apart.
    /// </summary>
    public const float BULLET_SPEED = Turret.LEAD_SPEED;
    /// <summary>Where bullets leave the rotator: about the barrels' tips.</summary>
    public const float MUZZLE_DISTANCE = 0.72f;
    /// <summary>
    /// In model units, which MODEL_SCALE shrinks or grows along with the model. MUZZLE_DISTANCE has
    /// the same number but is not scaled, since the muzzle hangs on the rotator and not on the
    /// model.
    /// </summary>
    public const float PLATE_RADIUS = 0.72f;

    /// <summary>
    /// Guns draw above balls (17, their values 18) and bullets (20, 21), so a ball flying over a gun never hides
    /// it or its level; the level label and the muzzle flash come above the gun.
    /// </summary>
    public const int GunOrder = 25;
    /// <summary>
    /// The gun's parts take GunOrder to GunOrder + 3, that is 25 to 28, so 29 is the first order
    /// above them; the muzzle flash uses 30. Another layer in the model means moving this up.
    /// </summary>
    public const int GunLabelOrder = 29;
    public const float HEAD_RADIUS = 0.4f;

    // Pool sizes: enough for a busy field; pools grow when a burst needs more.
    public const int BULLETS_PER_FAMILY = 6;
    /// <summary>
    /// Used for muzzle flashes and for explosions, as two separate pools; bullet visuals follow
    /// BULLETS_PER_FAMILY, because a bullet names one visual kind.
    /// </summary>
    public const int EFFECTS_PER_FAMILY = 3;
    public const int SOUNDS_PER_FAMILY = 2;

    /// <summary>
    /// The index is the zero-based family, so Bullet[0] is Bullet1. The arrays below must keep the
    /// same order, because AddPools joins entries of equal index into one bullet.
    /// </summary>
    public static readonly PooleableObject[] Bullet = [PooleableObject.Bullet1, PooleableObject.Bullet2, PooleableObject.Bullet3, PooleableObject.Bullet4, PooleableObject.Bullet5, PooleableObject.Bullet6, PooleableObject.Bullet7, PooleableObject.Bullet8, PooleableObject.Bullet9, PooleableObject.Bullet10, PooleableObject.Bullet11];
    public static readonly PooleableObject[] Visual = [PooleableObject.BulletVisual1, PooleableObject.BulletVisual2, PooleableObject.BulletVisual3, PooleableObject.BulletVisual4, PooleableObject.BulletVisual5, PooleableObject.BulletVisual6, PooleableObject.BulletVisual7, PooleableObject.BulletVisual8, PooleableObject.BulletVisual9, PooleableObject.BulletVisual10, PooleableObject.BulletVisual11];
    public static readonly PooleableObject[] Muzzle = [PooleableObject.Muzzle1, PooleableObject.Muzzle2, PooleableObject.Muzzle3, PooleableObject.Muzzle4, PooleableObject.Muzzle5, PooleableObject.Muzzle6, PooleableObject.Muzzle7, PooleableObject.Muzzle8, PooleableObject.Muzzle9, PooleableObject.Muzzle10, PooleableObject.Muzzle11];
    public static readonly PooleableObject[] Explosion = [PooleableObject.Explosion1, PooleableObject.Explosion2, PooleableObject.Explosion3, PooleableObject.Explosion4, PooleableObject.Explosion5, PooleableObject.Explosion6, PooleableObject.Explosion7, PooleableObject.Explosion8, PooleableObject.Explosion9, PooleableObject.Explosion10, PooleableObject.Explosion11];
    public static readonly PooleableObject[] MuzzleSound = [PooleableObject.MuzzleSound1, PooleableObject.MuzzleSound2, PooleableObject.MuzzleSound3, PooleableObject.MuzzleSound4, PooleableObject.MuzzleSound5, PooleableObject.MuzzleSound6, PooleableObject.MuzzleSound7, PooleableObject.MuzzleSound8, PooleableObject.MuzzleSound9, PooleableObject.MuzzleSound10, PooleableObject.MuzzleSound11];
    public static readonly PooleableObject[] ExplosionSound = [PooleableObject.ExplosionSound1, PooleableObject.ExplosionSound2, PooleableObject.ExplosionSound3, PooleableObject.ExplosionSound4, PooleableObject.ExplosionSound5, PooleableObject.ExplosionSound6, PooleableObject.ExplosionSound7, PooleableObject.ExplosionSound8, PooleableObject.ExplosionSound9, PooleableObject.ExplosionSound10, PooleableObject.ExplosionSound11];

    /// <summary>Builds the guns' part of the field and binds "NEW GUN" to the roster.</summary>
    public static TurretManager? Build(DevSceneButtons buttons)
    {
        // Without a live pooler the pools are skipped, but the roster and the offer are still
        // built.
        if (ObjectPooler.Instance is { } pooler) AddPools(pooler);

        // Stays inactive until its fields are set, so the manager starts up with its template,
        // button and positions in place.
        var roster = GameObject.CreateInactive("TurretManager");
        var tm = roster.AddComponent<TurretManager>();
        tm.turretTemplate = new GameObjectTemplate("Turret", BuildTurret);
        tm.upgradeButton = buttons.NewGun;
        tm.fieldArea = FieldArea;
        var marker = new GameObject("TurretCreatePosition");
        marker.transform.SetParent(roster.transform, false);
        tm.turretCreatePosition = marker.transform;
        // Gives y = -2.5, and the next line y = 4.3. FieldArea spans -2.6 to 4.4 vertically, so
        // both places lie 0.1 inside it; keep them there when changing either margin.
        tm.pipeUpTurretCreatePos = new Vector3(0, FieldLayout.CollectorTop + 0.9f, 0);
        tm.pipeDownTurretCreatePos = new Vector3(0, FieldLayout.BouncePoint.Y - 0.9f, 0);
        roster.SetActive(true);

        // A roster kept from an earlier load keeps its records; it takes this load's button and template.
        var live = TurretManager.Instance;
        // Only the button and the template are handed over. The older manager keeps its own area,
        // marker and creation positions.
        if (live is not null && !ReferenceEquals(live, tm))
        {
            live.upgradeButton = buttons.NewGun;
            live.turretTemplate = tm.turretTemplate;
        }
        // The instance is looked up at each click and not captured, so the click reaches the
        // manager that is live then, even if it is not the one made above.
        buttons.NewGun.button?.onClick.AddListener(static () => TurretManager.Instance?.OnTurretButtonClicked());
        BuildClonerOffer(buttons);
        return TurretManager.Instance;
    }

    /// <summary>One pool per kind of the eleven bullet families and the cloner family.</summary>
    public static void AddPools(ObjectPooler pooler)
    {
        // One shot clip and one hit clip serve all families and the cloner; the pitch given to
        // BuildSound makes them differ.
        var shot = ClipSynth.Shot();
        var hit = ClipSynth.Hit();
        for (int i = 0; i < FAMILIES; i++)
        {
            // A copy per turn of the loop. The lambdas may run after the loop, and a C# for loop
            // has a single i that would then be 11, past the end of the arrays. The first argument
            // of AddPool may use i because it is evaluated at once.
            int family = i;
            var colour = GunsPalette.ForLevel(family);
            AddPool(pooler, Bullet[i], BULLETS_PER_FAMILY, () => BuildBullet(Bullet[family], Visual[family], Muzzle[family], Explosion[family], MuzzleSound[family], ExplosionSound[family]));
            // The radius grows from 0.1 for family 0 to 0.22 for family 10.
            AddPool(pooler, Visual[i], BULLETS_PER_FAMILY, () => BuildBulletVisual(Visual[family], colour, 0.1f + 0.012f * family));
            AddPool(pooler, Muzzle[i], EFFECTS_PER_FAMILY, () => BuildMuzzleFlash(Muzzle[family], colour, 0.18f + 0.01f * family));
            // Integer division adds a particle at every second family: 6, 6, 7, 7 and so on up to
            // 11 for family 10. The spread grows from 0.45 to 0.75.
            AddPool(pooler, Explosion[i], EFFECTS_PER_FAMILY, () => BuildExplosion(Explosion[family], colour, 6 + family / 2, 0.45f + 0.03f * family));
            AddPool(pooler, MuzzleSound[i], SOUNDS_PER_FAMILY, () => BuildSound(MuzzleSound[family], shot, 0.16f, 1f + 0.05f * family));
            AddPool(pooler, ExplosionSound[i], SOUNDS_PER_FAMILY, () => BuildSound(ExplosionSound[family], hit, 0.2f, 1.1f + 0.05f * family));
        }
        var c = GunsPalette.Cloner;
        // The cloner's pools start with one or two objects, unlike the gun families. Its sounds
        // have pitches of 0.8 and 0.7, below the guns' lowest of 1 and 1.1, so they sound deeper.
        AddPool(pooler, PooleableObject.CloneBullet, 2, () => BuildBullet(PooleableObject.CloneBullet, PooleableObject.CloneBulletVisual, PooleableObject.CloneMuzzle, PooleableObject.CloneExplosion, PooleableObject.CloneMuzzleSound, PooleableObject.CloneExplosionSound));
        AddPool(pooler, PooleableObject.CloneBulletVisual, 2, () => BuildBulletVisual(PooleableObject.CloneBulletVisual, c, 0.16f));
        AddPool(pooler, PooleableObject.CloneMuzzle, 1, () => BuildMuzzleFlash(PooleableObject.CloneMuzzle, c, 0.26f));
        AddPool(pooler, PooleableObject.CloneExplosion, 1, () => BuildExplosion(PooleableObject.CloneExplosion, c, 10, 0.8f));
        AddPool(pooler, PooleableObject.CloneMuzzleSound, 1, () => BuildSound(PooleableObject.CloneMuzzleSound, shot, 0.22f, 0.8f));
        AddPool(pooler, PooleableObject.CloneExplosionSound, 1, () => BuildSound(PooleableObject.CloneExplosionSound, hit, 0.25f, 0.7f));
    }

    private static void AddPool(ObjectPooler pooler, PooleableObject kind, int count, Func<GameObject> factory)
    {
        // A kind that already has a pool keeps it, factory and count included, so AddPools can run
        // again on the same pooler without replacing pools in use.
        if (pooler.m_PoolableObjectDictionary.ContainsKey(kind)) return;
        pooler.AddPool(kind, new Pool(new GameObjectTemplate(kind.ToString(), factory), count));
    }

    /// <summary>A gun: shadow, range disc, level label and a rotator carrying one model per level and the muzzle.</summary>
    public static GameObject BuildTurret()
    {
        var go = GameObject.CreateInactive("Turret");
        go.tag = Turret.TAG;
        // The layer field takes an index, while ballLayer below takes a bit mask. Both are looked
        // up by layer name, so the names must be defined before a gun is built.
        go.layer = Layer.Index(Layer.TURRET);
        var turret = go.AddComponent<Turret>();
        var table = TurretTable.Current;
        turret.turretData.turretDataInfoWrapper = table;
        turret.ballLayer = LayerMask.GetMask(Layer.BALL);
        var hitArea = go.AddComponent<SphereCollider>();
        hitArea.radius = 0.55f;

        var shadow = Child(go, "Shadow", new Vector3(0.07f, -0.09f, 0)).AddComponent<DiscRenderer>();
        // The shadow hangs on the root, outside the scaled model, so the scale is applied by hand
        // here. A change of MODEL_SCALE then reaches both.
        shadow.radius = (PLATE_RADIUS + 0.1f) * Turret.MODEL_SCALE;
        shadow.color = GunsPalette.Shadow;
        shadow.sortingOrder = 3;

        var range = Child(go, "Range", Vector3.Zero).AddComponent<DiscRenderer>();
        range.color = GunsPalette.RangeDisc;
        range.sortingOrder = 2;
        // Starts with the range of the table's first row, so the table must not be empty. The disc
        // is disabled until it is wanted, and Turret gets it through its disc field.
        range.radius = table.GetData(0).range;
        range.enabled = false;
        turret.disc = range;

        var rotator = Child(go, "Rotator", Vector3.Zero).transform;
        turret.rotator = rotator;
        // Covers the longer of table and families. A table of 15 rows gives 15 models, where
        // indexes 11 to 14 fire Bullet[10]; a table of 8 rows still gives 11 models.
        int models = Math.Max(table.Count, FAMILIES);
        turret.turretVisuals = new GameObject?[models];
        turret.bulletPoolableTypes = new PooleableObject[models];
        for (int level = 0; level < models; level++)
        {
            turret.turretVisuals[level] = BuildModel(rotator, level);
            turret.bulletPoolableTypes[level] = Bullet[Math.Min(level, FAMILIES - 1)];
        }
        var muzzle = new GameObject("Muzzle");
        // A child of the rotator, so the point where bullets leave turns with the barrels.
        muzzle.transform.SetParent(rotator, false);
        muzzle.transform.localPosition = new Vector3(0, MUZZLE_DISTANCE, 0);
        turret.muzzle = muzzle.transform;

        // A child of the root and not of the rotator, so the number stays upright while the gun
        // turns.
        var label = Child(go, "Level", new Vector3(0, -0.02f, 0)).AddComponent<TextRenderer>();
        label.size = 0.34f;
        label.color = GunsPalette.LabelText;
        label.sortingOrder = GunLabelOrder;
        turret.levelLabel = label;

        go.SetActive(true);
        return go;
    }

    /// <summary>The model of one level: its colour, plate shape, barrels, head and, from level 7, a halo.</summary>
    private static GameObject BuildModel(Transform rotator, int level)
    {
        var colour = GunsPalette.ForLevel(level);
        // Shape and barrels come from the capped family, while the colour above is asked for with
        // the full level. Level index 12 gets the shape of family 10 but the colour of
        // ForLevel(12).
        int family = Math.Min(level, FAMILIES - 1);
        var model = new GameObject("Model" + level);
        model.transform.SetParent(rotator, false);
        model.transform.localScale = new Vector3(Turret.MODEL_SCALE);

        var body = model.AddComponent<TurretModelRenderer>();
        body.sides = GunsPalette.Sides[family];
        body.plateRadius = PLATE_RADIUS;
        body.rimWidth = 0.1f;
        body.color = colour;
        body.rimColor = GunsPalette.Darker(colour, 0.55f);
        // Levels count from zero here, so index 6 is the seventh level; from index 8 the halo is
        // gold.
        body.halo = level >= 6;
        body.haloColor = level >= 8 ? GunsPalette.Gold : GunsPalette.Lighter(colour, 0.4f);
        body.sortingOrder = GunOrder;

        var barrel = new GameObject("Barrel");
        barrel.transform.SetParent(model.transform, false);
        var barrels = barrel.AddComponent<BarrelRenderer>();
        barrels.count = GunsPalette.Barrels[family];
        barrels.length = BarrelLength(family);
        // A single barrel widens with the family, up to 0.38 at family 10. Several barrels keep
        // 0.19, which is less than their spacing of 0.24.
        barrels.width = barrels.count == 1 ? 0.26f + 0.012f * family : 0.19f;
        barrels.spacing = 0.24f;
        barrels.tipLength = 0.14f;
        barrels.color = level >= FAMILIES - 1 ? GunsPalette.Gold : GunsPalette.Barrel;
        barrels.tipColor = GunsPalette.Darker(colour, 0.5f);
        barrels.sortingOrder = GunOrder + 1;

        Head(model, colour, HEAD_RADIUS);

        var recoil = model.AddComponent<TurretAnimationSingle>();
        // The barrel is an object of its own so that the animation can be given its transform
        // apart from the plate and head.
        recoil.barrel = barrel.transform;
        // Models are handed over switched off; BuildTurret stores them by level in turretVisuals
        // and activates none.
        model.SetActive(false);
        return model;
    }

    /// <summary>Barrel length of a level family, in model units: higher levels reach further.</summary>
    private static float BarrelLength(int family) => 0.95f + 0.04f * family;

    /// <summary>The round head over the barrels, with a highlight.</summary>
    private static void Head(GameObject model, Color colour, float radius)
    {
        var head = Child(model, "Head", Vector3.Zero).AddComponent<DiscRenderer>();
        head.radius = radius;
        head.color = GunsPalette.Lighter(colour, 0.25f);
        head.sortingOrder = GunOrder + 2;
        // For a radius of 0.4 the highlight sits 0.12 left and up with a radius of 0.152. Its far
        // edge is about 0.32 from the centre, so it stays within the head.
        var shine = Child(model, "Shine", new Vector3(-radius * 0.3f, radius * 0.3f, 0)).AddComponent<DiscRenderer>();
        shine.radius = radius * 0.38f;
        shine.color = GunsPalette.Lighter(colour, 0.7f).WithAlpha(0.8f);
        shine.sortingOrder = GunOrder + 3;
    }

    private static GameObject BuildBullet(PooleableObject kind, PooleableObject visual, PooleableObject muzzle, PooleableObject hitFx, PooleableObject muzzleSfx, PooleableObject explosionSfx)
    {
        var go = GameObject.CreateInactive(kind.ToString());
        var b = go.AddComponent<TevrinBullet>();
        b.poolableType = kind;
        // The bullet holds pool kinds and not objects, so the kinds passed in need pools of their
        // own; AddPools adds them for the same family.
        b.visual = visual;
        b.muzzle = muzzle;
        b.hitFx = hitFx;
        b.muzzleSfx = muzzleSfx;
        b.explosionSfx = explosionSfx;
        b.speed = BULLET_SPEED;
        b.layersToCheck = LayerMask.GetMask(Layer.BALL);
        go.SetActive(true);
        return go;
    }

    private static GameObject BuildBulletVisual(PooleableObject kind, Color colour, float radius)
    {
        var go = GameObject.CreateInactive(kind.ToString());
        // The trail is 3.6 radii long and centred 1.8 radii back, so it starts at the core's
        // centre and runs towards local -Y. The bullet's forward is therefore local +Y. For a
        // radius of 0.1 it is 0.36 long.
        var trail = Child(go, "Trail", new Vector3(0, -radius * 1.8f, 0)).AddComponent<RectRenderer>();
        trail.size = new Vector2(radius * 1.1f, radius * 3.6f);
        trail.color = colour.WithAlpha(0.45f);
        trail.sortingOrder = 20;
        var core = go.AddComponent<DiscRenderer>();
        core.radius = radius;
        core.color = GunsPalette.Lighter(colour, 0.35f);
        core.sortingOrder = 21;
        go.SetActive(true);
        return go;
    }

    private static GameObject BuildMuzzleFlash(PooleableObject kind, Color colour, float radius)
    {
        var go = GameObject.CreateInactive(kind.ToString());
        var flash = go.AddComponent<MuzzleFlash>();
        flash.color = GunsPalette.Lighter(colour, 0.3f).WithAlpha(0.85f);
        flash.radius = radius;
        flash.sortingOrder = GunLabelOrder + 1;
        // The same kind the pool is registered under in AddPools; the two must match.
        go.AddComponent<SpawnableParticleSystemHelper>().pooleableType = kind;
        go.SetActive(true);
        return go;
    }

    private static GameObject BuildExplosion(PooleableObject kind, Color colour, int particles, float spread)
    {
        var go = GameObject.CreateInactive(kind.ToString());
        var burst = go.AddComponent<ParticleEffect>();
        burst.color = GunsPalette.Lighter(colour, 0.2f);
        burst.particleCount = particles;
        burst.spread = spread;
        burst.duration = 0.32f;
        burst.particleRadius = 0.09f;
        // Above bullets at 20 and 21, but below guns at 25, so a hit beside a gun does not cover
        // it.
        burst.sortingOrder = 23;
        go.AddComponent<SpawnableParticleSystemHelper>().pooleableType = kind;
        go.SetActive(true);
        return go;
    }

    private static GameObject BuildSound(PooleableObject kind, AudioClip clip, float volume, float pitch)
    {
        // Clip, volume and pitch are set while the object is inactive, before the sound components
        // can start with it.
        var go = GameObject.CreateInactive(kind.ToString());
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.pitch = pitch;
        var sound = go.AddComponent<PoolableSound>();
        sound.pooleableObjectType = kind;
        go.AddComponent<PoolableSoundSpawn>();
        go.SetActive(true);
        return go;
    }

    /// <summary>The cloner gun: a mint hexagon with a double barrel on a rotator.</summary>
    public static GameObject BuildClonerTurret()
    {
        // Unlike BuildTurret this sets no tag, layer, collider or level table, and its single
        // model stays active from the start.
        var go = GameObject.CreateInactive("CloneTurret");
        var cloner = go.AddComponent<CloneTurret>();
        cloner.ballLayer = LayerMask.GetMask(Layer.BALL);
        var rotator = Child(go, "Rotator", Vector3.Zero).transform;
        cloner.rotator = rotator;
        var model = new GameObject("Model");
        model.transform.SetParent(rotator, false);
        model.transform.localScale = new Vector3(Turret.MODEL_SCALE);
        var body = model.AddComponent<TurretModelRenderer>();
        body.sides = 6;
        body.plateRadius = PLATE_RADIUS;
        body.color = GunsPalette.Cloner;
        body.rimColor = GunsPalette.ClonerDark;
        body.halo = true;
        body.haloColor = GunsPalette.Cloner.WithAlpha(0.5f);
        body.sortingOrder = GunOrder;
        var barrel = new GameObject("Barrel");
        barrel.transform.SetParent(model.transform, false);
        var barrels = barrel.AddComponent<BarrelRenderer>();
        barrels.count = 2;
        barrels.width = 0.17f;
        barrels.spacing = 0.28f;
        barrels.length = 1.05f;
        barrels.color = GunsPalette.Barrel;
        barrels.tipColor = GunsPalette.ClonerDark;
        barrels.sortingOrder = GunOrder + 1;
        Head(model, GunsPalette.Cloner, HEAD_RADIUS);
        var muzzle = new GameObject("Muzzle");
        // Hung on the rotator as in BuildTurret, so MUZZLE_DISTANCE applies without MODEL_SCALE.
        muzzle.transform.SetParent(rotator, false);
        muzzle.transform.localPosition = new Vector3(0, MUZZLE_DISTANCE, 0);
        cloner.muzzle = muzzle.transform;
        var sign = Child(go, "Sign", Vector3.Zero).AddComponent<TextRenderer>();
        sign.text = "x2";
        sign.size = 0.28f;
        sign.color = GunsPalette.LabelText;
        sign.sortingOrder = GunLabelOrder;
        go.SetActive(true);
        return go;
    }

    /// <summary>The cloner offer: a round button on the left of the field, and the grid helper that places the cloner gun.</summary>
    private static void BuildClonerOffer(DevSceneButtons buttons)
    {
        // The field's grid carries the offer; a field without one gets a grid of its own.
        var helper = GameObject.FindObjectOfType<GridHelper>();
        // Stays null when a grid was found, which tells the last step that there is nothing to
        // activate.
        GameObject? helperGo = null;
        if (helper is null)
        {
            helperGo = GameObject.CreateInactive("GridHelper");
            helper = helperGo.AddComponent<GridHelper>();
        }
        helper.clonerTurret = new GameObjectTemplate("CloneTurret", BuildClonerTurret);
        var marker = new GameObject("CloneTurretPosition");
        marker.transform.SetParent(helper.transform, false);
        // A world position set after parenting, so the cloner's place does not depend on where the
        // grid object stands.
        marker.transform.position = ClonerPosition;
        helper.cloneTurretPosition = marker.transform;
        // The offer becomes a sibling of "NEW GUN", so that button must already have a parent.
        var canvasRoot = buttons.NewGun.transform.parent!;
        // The click is bound to this very helper, unlike the "NEW GUN" listener, which looks up
        // its manager at each click.
        var offer = UIFactory.RoundButton("ClonerOffer", canvasRoot, ClonerOfferPosition, new Vector2(PlacementLayout.RowEndButtonSize, PlacementLayout.RowEndButtonSize),
            UIFactory.Blue, UIFactory.BlueShadow, "CLONE", 30, helper.CreateCloneBall);
        helper.clonerPermaButton = offer.gameObject;
        CaptionSource.Add(offer.gameObject, GameFeel.CLONE, FeelCaptions.Clone);
        // Last, so a grid made here starts with its template, position and button set. It gets no
        // cell template or cell parent, as it serves the offer only.
        helperGo?.SetActive(true);
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        // Local to the parent, unlike FieldBuilder's Child, so parts move, turn and scale with
        // what they hang on.
        go.transform.localPosition = localPosition;
        return go;
    }
}
