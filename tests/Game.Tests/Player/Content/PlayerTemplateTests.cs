/// <summary>
/// Spawns players from the ready-made template and checks that the parts other systems look for are
/// there and work together. Settings and save data are static and must be in place before the first
/// spawn, so the constructor sets them. Parts are found by their path below the root, which makes
/// the hierarchy's names part of what is tested. Most tests inspect a fresh player, and one lets it
/// walk for a second to join input, movement and animation.
/// </summary>
[Collection("Engine")]
public sealed class PlayerTemplateTests
{
    public PlayerTemplateTests()
    {
        GameStatics.ResetAll();
        // The template carries combat, whose weapon manager equips the saved weapon: a record that is never written.
        SA.Settings = new SettingsData();
        SA.Settings.loadSettings.loadSaveData = false;
        SA.SaveData = new SaveData();
    }

    /// <summary>
    /// The place is off the origin, so checks on world positions must allow for X = 2, while the
    /// ground stays at zero and the player faces +Z.
    /// </summary>
    private static GameObject Spawn() => EngineObject.Instantiate(PlayerTemplate.Template, new Vector3(2f, 0f, -1f), Quaternion.Identity);

    [Fact]
    public void Template_IsATaggedPlayer_WithItsMoverMovementAndAnimation()
    {
        var p = Spawn();
        Assert.Equal("Player", p.tag);
        var cc = p.GetComponent<CharacterController>();
        Assert.Equal(0.4f, cc.radius);
        Assert.Equal(1.8f, cc.height);
        // Half of the height of 1.8 puts the capsule's lower end at the root's own height, so the
        // root lies at the feet.
        Assert.Equal(new Vector3(0f, 0.9f, 0f), cc.center);

        var move = p.GetComponent<PlayerScript>();
        Assert.Same(move, PlayerScript.Instance);
        Assert.Same(cc, move.characterController);
        // The model that movement turns is the root itself. Everything below turns with it, and a
        // clip that animated the root would compete with movement.
        Assert.Same(p.transform, move.model);

        // Animation events reach every component of the animator's object: the receivers live beside it.
        var animator = p.GetComponent<Animator>();
        Assert.NotNull(animator.controller);
        Assert.Same(animator, p.GetComponent<AnimationController>().animator);
        Assert.NotNull(p.GetComponent<playerModelController>());
    }

    [Fact]
    public void Robot_StandsAboutOnePointEightMetresTall_OnTheGround_AndFacesForward()
    {
        var p = Spawn();
        // The graph gets one frame first, so the robot is measured in its animated pose.
        Engine.Step(1f / 60f);
        // The robot's own parts; the weapon in its hand is combat's, the air bubble around it the oxygen meter's.
        var socket = p.transform.Find(PlayerTemplate.HandSocketPath);
        var bubble = p.transform.Find(PlayerTemplate.BubbleName);
        Assert.NotNull(bubble);
        var renderers = p.GetComponentsInChildren<MeshRenderer>().Where(r => !r.transform.IsChildOf(socket) && r.transform != bubble).ToArray();
        // Guards the measurement below: with few or no parts the extremes would say little about
        // the robot.
        Assert.True(renderers.Length >= 20, renderers.Length + " parts");
        float top = float.MinValue, bottom = float.MaxValue, width = 0f;
        foreach (var r in renderers)
        {
            top = MathF.Max(top, r.bounds.max.Y);
            bottom = MathF.Min(bottom, r.bounds.min.Y);
            // The distance of each part's right edge from the middle line at X = 2, so the largest
            // is about half the robot's width. An edge at 2.45 gives 0.45.
            width = MathF.Max(width, MathF.Abs(r.bounds.max.X - 2f));
        }
        Assert.InRange(top, 1.75f, 2.05f);
        // Feet may sink by 1 cm or float by up to 6 cm, so the robot neither sticks in the ground
        // nor hovers visibly.
        Assert.InRange(bottom, -0.01f, 0.06f);
        Assert.InRange(width, 0.3f, 0.6f);

        var skull = p.transform.Find(PlayerTemplate.RigName + "/Hips/Body/Head/Skull");
        var visor = p.transform.Find(PlayerTemplate.RigName + "/Hips/Body/Head/Visor");
        Assert.True(visor.position.Z > skull.position.Z + 0.2f, "the face looks along +Z");
    }

    [Fact]
    public void Slots_ForCombat_AreInPlace()
    {
        var p = Spawn();
        var socket = p.transform.Find(PlayerTemplate.HandSocketPath);
        Assert.NotNull(socket);
        Assert.Equal(PlayerTemplate.HandSocketName, socket.name);
        // Combat holds one model per catalogue weapon there.
        Assert.Equal(WeaponCatalog.Packaged.Count, socket.childCount);
        var bar = p.transform.Find(PlayerTemplate.HealthBarSlotName);
        Assert.NotNull(bar);
        // World height can be compared with the robot's height directly because the player is
        // spawned at ground level.
        Assert.True(bar.position.Y > PlayerTemplate.Height);
    }

    [Fact]
    public void TurningTheRoot_TurnsTheWholeRobot()
    {
        var p = Spawn();
        p.transform.rotation = QuaternionEx.LookRotation(new Vector3(1f, 0f, 0f));
        var skull = p.transform.Find(PlayerTemplate.RigName + "/Hips/Body/Head/Skull");
        var visor = p.transform.Find(PlayerTemplate.RigName + "/Hips/Body/Head/Visor");
        // Facing +X turns the face's offset from +Z to +X. No frame is stepped, so the child
        // positions must follow the root at once.
        Assert.True(visor.position.X > skull.position.X + 0.2f);
    }

    [Fact]
    public void SpawnedPlayer_WalksUnderTheKeys_AndAnimates_WithoutComplaints()
    {
        var p = Spawn();
        // Without the level flag the player would play its walk but stay in place.
        SA.IsGame = true;
        var leg = p.transform.Find(PlayerTemplate.RigName + "/Hips/LegL");
        Input.SetKey(KeyCode.D, true);
        float swing = 0f;
        for (int i = 0; i < 60; i++)
        {
            Engine.Step(1f / 60f);
            // The largest angle is kept because the leg passes through its rest pose on each
            // swing, and the last frame alone could show almost none.
            swing = MathF.Max(swing, QuaternionEx.Angle(Quaternion.Identity, leg.localRotation));
        }
        // One second at 5 units takes the player from X = 2 to nearly 7, so 6 leaves room for the
        // first frames.
        Assert.True(p.transform.position.X > 6f, "at " + p.transform.position);
        Assert.True(p.GetComponent<Animator>().GetCurrentAnimatorStateInfo(0).IsName("walk"));
        Assert.True(swing > 30f);
        Assert.True(Vector3.Transform(Vector3.UnitZ, p.transform.rotation).X > 0.9f);
        // Anything logged above plain information during the walk fails the test, so a warning
        // from any component counts.
        Assert.DoesNotContain(Debug.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Materials and graphs hold state that changes during play, so each spawn needs its own set.
    /// Both players exist at once here, as sharing would not show with one.
    /// </summary>
    [Fact]
    public void TwoPlayers_HaveTheirOwnMaterials_AndTheirOwnStateGraphs()
    {
        var a = Spawn();
        var b = Spawn();
        Assert.NotSame(a.GetComponent<Animator>().controller, b.GetComponent<Animator>().controller);
        var ra = a.transform.Find(PlayerTemplate.RigName + "/Hips/Body/Torso").GetComponent<MeshRenderer>();
        var rb = b.transform.Find(PlayerTemplate.RigName + "/Hips/Body/Torso").GetComponent<MeshRenderer>();
        Assert.NotSame(ra.sharedMaterial, rb.sharedMaterial); // a hit flash on one does not tint the other
    }
}
