/*
 * Pins down the numbers that fit a screen to its window: camera size, background and border scale,
 * banner height and the position of the bottom group. The first tests call the ScreenFit functions
 * directly. The later ones check that the drawn banner and the scaling components arrive at the
 * same values, including after the window changes size.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public class ScreenFitTests
{
    [Fact]
    public void Portrait_phone_1080x1920_at_480_dpi()
    {
        // The camera's half height is 10 times height over width, here 17.78, so the visible width
        // stays at 20 units.
        Assert.Equal(10f * 1920 / 1080, ScreenFit.CameraHalfHeight(1080, 1920), 5);
        Assert.Equal(9f / 32, ScreenFit.BackgroundScale(1080, 1920), 5);
        // The border scale is 25 times the height over 800: 25 * 1920 / 800 = 60.
        Assert.Equal(60f, ScreenFit.BorderScale(1920), 4);
        // Pixels become dp by a factor of 160 / dpi, so 1920 * 160 / 480 = 640. That height gets a
        // 50 dp banner, and the bottom group sits at 50 - 640 / 2 = -270.
        Assert.Equal(640f, ScreenFit.ScreenHeightDp(1920, 480), 4);
        Assert.Equal(-270f, ScreenFit.BottomGroupY(1920, 480), 4);
    }

    [Fact]
    public void Landscape_2400x1080_shows_12_units_up_and_keeps_the_background()
    {
        // The width rule alone would give 10 * 1080 / 2400 = 4.5, so the lower limit of 6 applies.
        Assert.Equal(6f, ScreenFit.CameraHalfHeight(2400, 1080));
        Assert.Equal(1f, ScreenFit.BackgroundScale(2400, 1080));
        Assert.Equal(6f, ScreenFit.CameraHalfHeight(1000, 600)); // exactly 0.6 tall: both rules agree
    }

    [Theory]
    [InlineData(399, 160, 32)]
    [InlineData(400, 160, 50)] // exactly 400 dp
    [InlineData(719, 160, 50)]
    [InlineData(720, 160, 90)] // exactly 720 dp
    [InlineData(1440, 320, 90)]
    [InlineData(1199, 480, 32)] // 399.67 dp
    public void Banner_height_steps_at_400_and_720_dp(int h, float dpi, int banner)
    {
        // The limits belong to the taller band: exactly 400 dp already gets 50, and exactly 720
        // gets 90. The comparison uses the unrounded height, so 1199 px at 480 dpi, just under
        // 400, still gets 32.
        float hd = ScreenFit.ScreenHeightDp(h, dpi);
        Assert.Equal(banner, ScreenFit.BannerHeightDp(hd));
        Assert.Equal(banner - hd * 0.5f, ScreenFit.BottomGroupY(h, dpi), 4);
    }

    [Theory]
    [InlineData(540, 960, 240f)]
    [InlineData(3000, 800, 355.56f)]
    [InlineData(2560, 1080, 480f)]
    public void The_banner_is_drawn_in_the_strip_the_layouts_keep_clear_no_wider_than_728_dp_and_centred(int w, int h, float dpi)
    {
        using var s = new ShellGame(width: w, height: h, dpi: dpi, screen: ScreenNames.AdTest);
        var banner = (LocalBanner)((LocalAdClient)s.engine.ads).CreateBanner("b", AdSize.SmartBanner, AdPosition.Bottom);
        var r = banner.Rect(w, h, dpi);
        Assert.Equal(ScreenFit.BannerStripPx(h, dpi), r.h, 3);
        // At 540 px and 240 dpi the cap is 728 * 240 / 160 = 1092, so the window width wins. At
        // 2560 px and 480 dpi the cap of 2184 px wins.
        Assert.Equal(MathF.Min(w, 728 * dpi / 160f), r.w, 3);
        Assert.Equal(w / 2f, r.center.X, 3);
        Assert.Equal(h, r.yMax, 3);
    }

    [Fact]
    public void The_components_fit_before_the_first_frame_and_again_after_a_resize()
    {
        var g = new TestGame(1080, 1920, dpi: 480);
        var e = g.engine;
        e.screens.Register("Fit", en =>
        {
            var cam = en.Create("Camera").Add<Orthographic_resize>();
            cam.m_OrthographicCamera = en.camera;
            var bg = en.Create("BG");
            // The odd depth of 7 shows that BGScaler changes X and Y but leaves Z alone, whereas
            // the border's Z is expected to become 0.
            bg.scale = new Vector3(1, 1, 7);
            bg.Add<BGScaler>();
            en.Create("Border").Add<borderGroup_Scaler>();
            var panel = en.Create("Bottom");
            panel.ui = new UIRect { size = new Vector2(300, 100) };
            en.Create("Fitter").Add<Fit_Size_Screen>().ParentPanel = panel;
        });
        g.Open("Fit");
        g.Step();
        Assert.Equal(10f * 1920 / 1080, e.camera.orthographicSize, 4);
        Assert.True(e.camera.orthographic && e.camera.enabled);
        Assert.Equal(new Vector3(9f / 32, 9f / 32, 7), e.FindObject("BG")!.scale);
        Assert.Equal(60f, e.FindObject("Border")!.scale.X, 4);
        Assert.Equal(0f, e.FindObject("Border")!.scale.Z);
        Assert.Equal(new Vector3(0, -270, 0), e.FindObject("Bottom")!.position);
        Assert.Equal(new Vector3(0, -270, 0), e.FindComponent<Fit_Size_Screen>()!.new_pos);

        // Only the backend's size changes; the screen is not reopened, so the components
        // themselves must notice and refit within one step.
        g.backend.width = 2400;
        g.backend.height = 1080;
        g.Step();
        Assert.Equal(6f, e.camera.orthographicSize);
        Assert.Equal(1f, e.FindObject("BG")!.scale.X);
        Assert.Equal(25f * 1080 / 800, e.FindObject("Border")!.scale.X, 4);
        Assert.Equal(ScreenFit.BottomGroupY(1080, 480), e.FindObject("Bottom")!.position.Y, 4); // 360 dp: 32 - 180
    }

    [Fact]
    public void A_camera_fitter_without_a_camera_does_nothing()
    {
        var g = new TestGame();
        // m_OrthographicCamera is left unset, so the component has nothing to fit and the engine's
        // camera must stay at 5.
        g.engine.screens.Register("Fit", en => en.Create("Camera").Add<Orthographic_resize>());
        g.Open("Fit");
        g.Step();
        Assert.Equal(5f, g.engine.camera.orthographicSize);
    }
}
