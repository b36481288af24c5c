/// <summary>
/// Showcase of the player robot seen from the game's camera (10 m away, 50° down): it walks a circle under a
/// steering direction that turns steadily (through the same path as the keys and the joystick), stops, jabs,
/// flinches, walks again, falls down dead, and stands up to start over.
/// </summary>
internal static class PlayerDemo
{
    public static void Build()
    {
        Application.targetFrameRate = 60;
        CombatContent.ShowcaseShell();
        ScenePieces.ResetPalette();
        ScenePieces.SoftDayFog(24f, 90f);
        ScenePieces.Sun();
        ScenePieces.Island(16f);
        ScenePieces.Tree(new Vector3(-7f, 0f, 8f));
        ScenePieces.Tree(new Vector3(8f, 0f, 6f), 1.2f);
        ScenePieces.Rock(new Vector3(5f, 0f, -4f), 1f, 2);
        ScenePieces.Rock(new Vector3(-5f, 0f, -3f), 0.7f, 5);

        var player = Object.Instantiate(PlayerTemplate.Template, new Vector3(0f, 0f, -3f), Quaternion.Identity);
        player.GetComponent<PlayerScript>().joystickControlSpeed = 6f;

        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        main.AddComponent<Camera>().clearFlags = CameraClearFlags.Skybox;
        main.AddComponent<CameraBrain>();
        var follow = new GameObject("Follow Rig").AddComponent<VirtualCamera>();
        follow.Follow = player.transform;
        follow.rig = CameraRig.FollowBehind;
        follow.distance = 10f;
        follow.pitch = 50f;

        new GameObject("Player Demo Director").AddComponent<PlayerDemoDirector>().player = player.GetComponent<PlayerScript>();
        SA.IsGame = true;
    }
}

/// <summary>Steers the demo player and cues its other animations on a loop.</summary>
internal sealed class PlayerDemoDirector : Behaviour
{
    public PlayerScript player;

    /// <summary>Radians per second the steering direction turns while walking the circle.</summary>
    public float turnRate = 1.4f;

    private float _t;
    private int _cue;

    // Seconds into the loop at which each stretch starts: walk, stand, jab, flinch, walk, die, stand up.
    private static readonly float[] Cues = { 0f, 4.5f, 5.2f, 6.2f, 7.2f, 9.5f, 12.5f };
    private const float LoopLength = 13.5f;


    public override void Update()
    {
        _t += Time.deltaTime;
        if (_t >= LoopLength)
        {
            _t -= LoopLength;
            _cue = 0;
        }
        var anim = player.GetComponent<AnimationController>();
        while (_cue < Cues.Length && _t >= Cues[_cue])
        {
            switch (_cue)
            {
                case 2: anim.PunchAnim(); break;
                case 3: anim.GetHit(); break;
                case 5: anim.Died(); break;
                case 6: anim.ResetAnim(); break;
            }
            _cue++;
        }
        // The walking stretches steer (the circle, then after the flinch); the others let go.
        if (_cue is 1 or 5)
        {
            float a = _t * turnRate;
            Input.SetSteer(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        else Input.SetSteer(null);
    }

    public override void OnDisable() => Input.SetSteer(null);
}
