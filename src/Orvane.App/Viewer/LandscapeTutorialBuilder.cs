/*
 * Assembles the tutorial's object tree in code and hands its parts to a LandscapeTutorial
 * component, which gets its references here and not from a saved scene. Build creates the
 * pictures, captions and buttons, and calls JoystickPicture and Video for the two parts with
 * moving content. Controls that belong to the drawer are only referenced, not created. Highlights
 * that must lie over a laid-out control are added to the caller's follow list, while the captions
 * placed directly on the layer have fixed positions. The intro video is looked up on disk by
 * SampleMediaFiles, and the tutorial is still built when it is missing.
 */
using System.Numerics;
using Brisvale.Testing;
using Brisvale.UIControl;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>
/// The landscape tutorial's layer: the introductory video, five slides over the drawer's controls, the tutorial's
/// own joystick picture (seen only through its holes, animated on the walking slide) and the music.
/// </summary>
internal static class LandscapeTutorialBuilder
{
    public const string IntroVideo = "tutorial-intro.mp4";

    /// <param name="follow">Receives the highlights that lie over a control wherever it is laid out (see <see cref="TutorialHold"/>).</param>
    public static LandscapeTutorial Build(Transform canvas, KestrelMediaControlPanel panel, ViewerScreen screen, ViewerWorld world,
        List<(Graphic Highlight, RectTransform Target, Vector2 Scale)> follow)
    {
        var (layer, root) = TutorialArt.Layer("Landscape Tutorial", canvas);
        var t = root.Transform;
        var go = root.GameObject;
        var lt = go.AddComponent<LandscapeTutorial>();
        lt._tutorialCanvas = layer;
        lt._fadeTime = 0.5f;
        lt._mediaController = world.Player;
        lt._camController = world.Cam;

        // under the fog: only a hole shows it
        var (joystick, animator) = JoystickPicture(t);
        // Siblings are drawn in order, so the first one lies beneath those created after it.
        joystick.Transform.SetAsFirstSibling();
        lt._joystickImg = joystick;
        lt._joystickAnimator = animator;

        lt._arrFogCircleCutoff = [TutorialArt.Circle("Fog Circle 0", t), TutorialArt.Circle("Fog Circle 1", t), TutorialArt.Circle("Fog Circle 2", t), TutorialArt.Circle("Fog Circle 3", t)];
        var bar = TutorialArt.Bar("Player Bar Highlight", t);
        var barText = TutorialArt.Caption("player-bar", bar.Transform, Vector2.Zero);
        // Anchored to the middle of the bar's top edge, 110 units up, so the caption moves with
        // the bar wherever that is laid out.
        barText.RectTransform.AnchorMin = barText.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        barText.RectTransform.AnchoredPosition = new Vector2(0, 110);
        // The caption itself stays active; as a child of the bar, it is shown and hidden with it.
        barText.GameObject.SetActive(true);
        lt._playerBarHLImg = bar;
        lt._playerBarControl = panel._playToggle!.GameObject;
        // The target is the play toggle's parent, so the highlight covers the whole bar and not
        // just the button. The play toggle and its parent must exist; the toggles and buttons read
        // with ?. below may be absent.
        follow.Add((bar, panel._playToggle!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, Vector2.One));

        // When the panel has no such control the field is left null, and the build goes on. The
        // same holds for the four button images further down.
        lt._joystickToggleImg = panel._joystickToggle?.GameObject.GetComponent<Image>();
        lt._joystickDescribe = TutorialArt.Caption("joystick-describe", t, new Vector2(470, 260));
        var cross = UIFactory.CreateImage("Dragging Cross", t, new Vector2(900, 420), new Vector2(200, 200), Color.White, Vector2.Zero);
        cross.Sprite = TutorialArt.Picture("dragging-cross");
        // Lets pointer input through to whatever lies under the cross.
        cross.RaycastTarget = false;
        lt._draggingCross = cross;
        lt._joystickWalkDescribe = TutorialArt.Caption("joystick-walk", t, new Vector2(420, 560));
        lt._dragRotateDescribe = TutorialArt.Caption("drag-rotate", t, new Vector2(900, 230));

        lt._resetBtnImg = panel._resetCamBtn?.GameObject.GetComponent<Image>();
        lt._vrModeBtnImg = panel._switchVRBtn?.GameObject.GetComponent<Image>();
        lt._crossPointShowBtnImg = panel._crossPointVisibilityToggle?.GameObject.GetComponent<Image>();
        lt._homePageBtnImg = panel._homeBtn?.GameObject.GetComponent<Image>();
        lt._resetDescribe = TutorialArt.Caption("reset", t, new Vector2(740, 270));
        lt._vrModeDescribe = TutorialArt.Caption("vr", t, new Vector2(1000, 560));
        lt._crossPointShowDescribe = TutorialArt.Caption("point-show", t, new Vector2(300, 270));
        lt._homePageDescribe = TutorialArt.Caption("home", t, new Vector2(1030, 350));

        // Cut-out and caption are left active inside an inactive group, so switching the one group
        // object shows or hides the slide's contents together.
        var effects = UIFactory.CreateStretchedRect("Special Effects Slide", t).GameObject;
        var sparkles = TutorialArt.Bar("Special Effects Cut-out", effects.Transform);
        sparkles.GameObject.SetActive(true);
        // Needs at least one special effect on the screen, as the first is the target. The scale
        // is a little over one, unlike the player bar's.
        follow.Add((sparkles, screen.SpecialEffects[0].GetComponent<RectTransform>()!, new Vector2(1.1f, 1.2f)));
        TutorialArt.Caption("sp-effect-group", effects.Transform, new Vector2(1000, 480)).GameObject.SetActive(true);
        effects.SetActive(false);
        lt._spEffectGroup = effects;

        lt._videoControl = Video(t);
        lt._endVideoBtn = TutorialArt.Button("Skip Video", "plain", "略過影片", t, new Vector2(0, -60));
        lt._endBtn = TutorialArt.Button("End Tutorial", "plain", "結束教學", t, new Vector2(-130, -60));
        lt._nextBtn = TutorialArt.Button("Next", "next", "下一步", t, new Vector2(130, -60));
        lt._nextBtnNormalSpr = TutorialArt.Picture("next");
        lt._nextBtnFinalSpr = TutorialArt.Picture("next-final");
        var label = lt._nextBtn.GameObject.AddComponent<SpriteLabel>();
        label.Image = lt._nextBtn.GameObject.GetComponent<Image>();
        label.Label = lt._nextBtn.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        // The words are paired with the sprite objects already held in the tutorial's two fields,
        // not with pictures loaded again, so both sides refer to the same instances.
        label.Words = [(lt._nextBtnNormalSpr, "下一步"), (lt._nextBtnFinalSpr, "開始體驗")];

        var music = go.AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = 0.5f;
        lt._tutorialMusic = music;
        TutorialMusic.ComposeFor(music, lt);

        go.SetActive(true);
        // Runs only after all the fields above are set. The three buttons are then switched off
        // one by one, so the layer begins with its root active and no button showing.
        lt._HideAllUI();
        lt._endVideoBtn.GameObject.SetActive(false);
        lt._nextBtn.GameObject.SetActive(false);
        lt._endBtn.GameObject.SetActive(false);
        return lt;
    }

    /// <summary>The video on a raw image that is also the controller's object, so showing the one shows the other.</summary>
    static TutorialVideoController Video(Transform layer)
    {
        var display = UIFactory.CreateRect("Intro Video", layer, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -10), new Vector2(800, 450)).GameObject;
        // Switched off before the components are added: the player has AutoStart set, and must not
        // begin before its path, material and target are wired. Showing the object later is what
        // brings it to life.
        display.SetActive(false);
        var image = display.AddComponent<RawImage>();
        // 960 × 540 has the same 16:9 shape as the 800 × 450 rectangle, so the picture is scaled
        // without being stretched.
        var target = new RenderTexture(960, 540, 0) { Name = "tutorial video" };
        image.Texture = target;
        var player = display.AddComponent<VideoPlayer>();
        player.MediaPathType = VideoPathType.AbsolutePathOrUrl;
        // A missing file becomes an empty path and a warning, and the rest of the slide is still
        // made.
        player.MediaPath = SampleMediaFiles.Find(IntroVideo) ?? "";
        if (player.MediaPath.Length == 0) Log.Warning($"tutorial: no {IntroVideo} (scripts/sample-media.sh makes it); the video slide waits for 略過影片");
        player.AutoStart = true;
        var apply = display.AddComponent<ApplyToMaterial>();
        apply.Player = player;
        apply.Material = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!) { Name = "tutorial video output" };
        var control = display.AddComponent<TutorialVideoController>();
        // Comes last, as it needs the player, the material step, the render target and the image
        // all in place.
        control.Wire(player, apply, target, image);
        return control;
    }

    /// <summary>A joystick picture at the real joystick's place; "Joystick moving" circles its knob, "Joystick idle" centres it.</summary>
    static (Image Pad, Animator Animator) JoystickPicture(Transform layer)
    {
        var pad = UIFactory.CreateImage("Joystick Picture", layer, new Vector2(150, 250), new Vector2(190, 190), new Color(1, 1, 1, 0.35f), Vector2.Zero);
        pad.Sprite = UISprites.Circle();
        pad.RaycastTarget = false;
        // The name matters: the animation curves below find this child by the path "Knob".
        var knob = UIFactory.CreateImage("Knob", pad.Transform, Vector2.Zero, new Vector2(76, 76), new Color(1, 1, 1, 0.9f));
        knob.Sprite = UISprites.Circle();
        knob.RaycastTarget = false;
        var moving = new AnimationClip(LandscapeTutorial.JoystickMoving) { Loop = true };
        var xs = new List<Keyframe>();
        var ys = new List<Keyframe>();
        // Seventeen keys, 0.125 s apart, make one turn in two seconds. Key 4 is at 0.5 s and (0,
        // 45); key 16 repeats key 0 at (45, 0), so the loop closes without a jump. With a radius
        // of 45 and a half-width of 38, the knob reaches 83 units out and stays within the pad's
        // 95.
        for (int i = 0; i <= 16; i++)
        {
            float a = i / 16f * MathF.Tau, time = i / 16f * 2;
            xs.Add(new Keyframe(time, 45 * MathF.Cos(a)));
            ys.Add(new Keyframe(time, 45 * MathF.Sin(a)));
        }
        moving.SetCurve("Knob", "localPosition.x", new AnimationCurve(xs.ToArray()));
        moving.SetCurve("Knob", "localPosition.y", new AnimationCurve(ys.ToArray()));
        var idle = new AnimationClip(LandscapeTutorial.JoystickIdle);
        // Constant curves rather than an empty clip, so that going back to idle brings the knob to
        // the centre from wherever the moving clip left it.
        idle.SetCurve("Knob", "localPosition.x", AnimationCurve.Constant(0));
        idle.SetCurve("Knob", "localPosition.y", AnimationCurve.Constant(0));
        // States are named by LandscapeTutorial's own constants, so the names used there and here
        // cannot drift apart. The picture starts idle.
        var controller = new AnimatorController { DefaultState = LandscapeTutorial.JoystickIdle }
            .AddState(new AnimatorState(LandscapeTutorial.JoystickIdle, idle))
            .AddState(new AnimatorState(LandscapeTutorial.JoystickMoving, moving));
        var animator = pad.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        return (pad, animator);
    }
}

/// <summary>Finds a file the sample-media generator made (.media/ at the repository root, above the app's folder).</summary>
public static class SampleMediaFiles
{
    public static string? Find(string name)
    {
        // Climbs from the program's folder to the drive's root and takes the nearest match, so it
        // works from a nested build folder. The result is null when no folder on the way up has
        // the file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, ".media", name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
