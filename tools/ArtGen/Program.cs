/*
 * Builds a game's art and audio into the assets directory named on the command line: sprite
 * sheets, animation clips, sounds, music and an icon. A sheet assembled here gets its frames
 * through Add, which only queues a drawing callback; Expect can then pin indexes that must not
 * move, and Save runs the callbacks and writes the files. Clips store frame numbers, not names, so
 * the order of the Add calls is part of the output. The helpers Save and Clip share the running
 * byte count in total. A failed check throws and ends the run, leaving the files already written
 * in place.
 */
using ArtGen;
using static ArtGen.D;

// Tested before the one-argument rule below, which would reject these two arguments. This mode
// returns without running the generators.
if (args.Length == 2 && args[0] == "--preview")
{
    Preview.Board(args[1]);
    return 0;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ArtGen <assets-dir>");
    return 2;
}

string root = Path.GetFullPath(args[0]);
string sprites = Path.Combine(root, "sprites"), anims = Path.Combine(root, "anims"), sounds = Path.Combine(root, "sounds");
// SheetBuilder.Save and Anim.Write create files but no directories, so these must exist first.
// CreateDirectory leaves an existing one alone, so a rerun over the same tree works.
foreach (var d in new[] { sprites, anims, sounds }) Directory.CreateDirectory(d);

long total = 0;
// The queued callbacks are painted here, and a frame that draws almost nothing makes s.Save throw.
// The later builders receive this function as a delegate, so their sheets count towards total too.
void Save(SheetBuilder s) { total += s.Save(sprites); Console.WriteLine($"{s.Name}: {s.Count} frames"); }
// The numbers in frames must be indexes into the named sheet, which is why callers usually start
// from IndexOf: it throws on an unknown name.
void Clip(string name, string sheet, IEnumerable<int> frames, int fps, bool loop) => total += Anim.Write(anims, name, sheet, frames, fps, loop);
static IEnumerable<int> Span(int first, int count) => Enumerable.Range(first, count);

// ---------- Main_resource ----------
var main = new SheetBuilder("Main_resource", 128);
// A frame's index is its position in this run of Add calls. Inserting one anywhere before
// gate_closed moves that frame off 71, and Expect stops the run.
main.Add("di_xuyen", c => Bomber.PowerUp(c, "di_xuyen"));
main.Add("di_nhanh", c => Bomber.PowerUp(c, "di_nhanh"));
main.Add("floor_light", c => Bomber.Floor(c, Bomber.FloorA, 11));
main.Add("them_mang", c => Bomber.PowerUp(c, "them_mang"));
main.Add("floor_dark", c => Bomber.Floor(c, Bomber.FloorB, 12));
main.Add("stone", Bomber.StoneBlock);
main.Add("brick", c => Bomber.BrickBlock(c));
// The copy in k matters: the callback runs only at Save, and every lambda would otherwise share f,
// which is 5 by then.
for (int f = 0; f < 5; f++) { int k = f; main.Add($"brick_break_{f}", c => Bomber.BrickBreak(c, k)); }
for (int f = 0; f < 4; f++) { int k = f; main.Add($"bomb_{f}", c => Bomber.Bomb(c, k)); }
for (int f = 0; f < 5; f++) { int k = f; main.Add($"flame_center_{f}", c => Bomber.FlameCenter(c, k)); }
for (int f = 0; f < 5; f++) { int k = f; main.Add($"flame_straight_{f}", c => Bomber.FlameStraight(c, k)); }
for (int f = 0; f < 5; f++) { int k = f; main.Add($"flame_tip_{f}", c => Bomber.FlameTip(c, k)); }
for (int f = 0; f < 5; f++) { int k = f; main.Add($"flame_hit_{f}", c => Bomber.FlameHit(c, k)); }
for (int f = 0; f < 6; f++) { int k = f; main.Add($"enemy_death_{f}", c => Bomber.EnemyDeath(c, k)); }
for (int f = 0; f < 4; f++) { int k = f; main.Add($"gate_open_{f}", c => Bomber.GateOpen(c, k)); }
main.Add("floor_cleared", Bomber.FloorCleared);
main.Add("stone_border", Bomber.StoneBorder);
main.Add("brick_cracked", c => Bomber.BrickBlock(c, true));
main.Add("bom_dai", c => Bomber.PowerUp(c, "bom_dai"));
main.Add("shield", Bomber.Shield);
main.Add("them_bom", c => Bomber.PowerUp(c, "them_bom"));
for (int k = 0; k < 5; k++) { int kind = k; main.Add($"enemy{k}_icon", c => Characters.Enemy(c, kind, 0)); }
main.Add("hud_bomb", c => Bomber.BombAt(c, 64, 70, 0.95f, 0));
main.Add("hud_flame", c => Bomber.IconFlame(c, 64, 64, 1.5f));
main.Add("hud_heart", c => Bomber.IconHeart(c, 64, 62, 1.6f));
main.Add("hud_clock", c => Bomber.Clock(c, 64, 70, 1.4f));
main.Add("hud_star", c => Bomber.StarIcon(c, 64, 64, 1.3f));
for (int f = 0; f < 4; f++) { int k = f; main.Add($"dust_{f}", c => Bomber.Dust(c, k)); }
for (int f = 0; f < 4; f++) { int k = f; main.Add($"smoke_{f}", c => Bomber.Smoke(c, k)); }
main.Add("skull", c => Bomber.Skull(c, 64, 62, 1.5f));
main.Add("gate_closed", Bomber.GateClosed);
main.Add("gate_open", c => Bomber.GateOpen(c, 0));
// Checked before Save, so a shifted index stops the run before the sheet is written. Counting to
// 46: 7 single frames (0-6), 5 brick breaks (7-11), 4 bombs (12-15), 20 flames (16-35), 6 deaths
// (36-41) and 4 gates (42-45).
main.Expect(0, "di_xuyen"); main.Expect(1, "di_nhanh"); main.Expect(3, "them_mang");
main.Expect(46, "floor_cleared"); main.Expect(49, "bom_dai"); main.Expect(51, "them_bom"); main.Expect(71, "gate_closed");
Save(main);
// Four frames at 8 per second make a half-second loop over entries 12 to 15.
Clip("bomb", "Main_resource", Span(main.IndexOf("bomb_0"), 4), 8, true);
Clip("flame_center", "Main_resource", Span(main.IndexOf("flame_center_0"), 5), 10, false);
Clip("flame_straight", "Main_resource", Span(main.IndexOf("flame_straight_0"), 5), 10, false);
Clip("flame_tip", "Main_resource", Span(main.IndexOf("flame_tip_0"), 5), 10, false);
Clip("flame_hit", "Main_resource", Span(main.IndexOf("flame_hit_0"), 5), 10, false);
Clip("brick_break", "Main_resource", Span(main.IndexOf("brick_break_0"), 5), 14, false);
Clip("enemy_death", "Main_resource", Span(main.IndexOf("enemy_death_0"), 6), 8, false);
Clip("gate_open", "Main_resource", Span(main.IndexOf("gate_open_0"), 4), 8, true);
Clip("dust", "Main_resource", Span(main.IndexOf("dust_0"), 4), 12, false);
Clip("smoke", "Main_resource", Span(main.IndexOf("smoke_0"), 4), 8, false);

// ---------- enemies ----------
var enemies = new SheetBuilder("enemies", 128);
for (int k = 0; k < 5; k++)
{
    int kind = k;
    for (int f = 0; f < 4; f++) { int fr = f; enemies.Add($"enemy{k}_walk_{f}", c => Characters.Enemy(c, kind, fr)); }
    // This fifth frame sets the stride of 5 that the walk clips below rely on.
    enemies.Add($"enemy{k}_die", c => Characters.Enemy(c, kind, 0, true));
}
Save(enemies);
// Kind 2 starts at 10 and walks through 10-13; 14 is its die frame, left out of the loop.
for (int k = 0; k < 5; k++) Clip($"enemy{k}_walk", "enemies", Span(k * 5, 4), 8, true);

// ---------- chara_item_edit ----------
var hero = new SheetBuilder("chara_item_edit", 128);
for (int f = 0; f < 4; f++)
{
    int k = f;
    hero.Add($"idle_{f}", c => Characters.Hero(c, Dir.Down, Pose.Stand, new(Breath: k % 2 == 1 ? 0.03f : 0, Blink: k == 2)));
}
for (int f = 0; f < 4; f++)
{
    int k = f;
    // The last value is on the way back to 0, so the looping clip wraps with a step no bigger than
    // its first.
    float[] hop = [0, -5, -9, -5];
    hero.Add($"idle_conti_{f}", c => Characters.Hero(c, Dir.Down, Pose.Stand, new(Bob: hop[k], Wave: k is 1 or 2)));
}
for (int f = 0; f < 6; f++) { int k = f; hero.Add($"death_fx_{f}", c => Characters.HeroDeathFx(c, k)); }
for (int f = 0; f < 4; f++)
{
    int k = f;
    float[] jump = [0, -8, -14, -8];
    hero.Add($"cheer_{f}", c => Characters.Hero(c, Dir.Down, Pose.Pass, new(Bob: jump[k], ArmsUp: k != 0, Blink: k == 2)));
}
hero.Add("head", Characters.HeroHead);
hero.Add("icon_di_nhanh", c => Bomber.IconBoot(c, 68, 62, 1.4f));
hero.Add("icon_them_bom", c => Bomber.IconBombPlus(c, 60, 58, 1.45f));
hero.Add("icon_them_mang", c => Bomber.IconHeart(c, 64, 62, 1.6f));
hero.Add("icon_bom_dai", c => Bomber.IconFlame(c, 64, 64, 1.5f));
hero.Add("icon_di_xuyen", c => Bomber.IconGhost(c, 58, 62, 1.5f));
hero.Add("icon_bomb", c => Bomber.BombAt(c, 64, 70, 0.95f, 1));
hero.Add("icon_heart", c => Bomber.IconHeart(c, 64, 64, 1.45f));
hero.Add("icon_clock", c => Bomber.Clock(c, 64, 70, 1.4f));
hero.Add("icon_star", c => Bomber.StarIcon(c, 64, 64, 1.3f, C("#FFB627")));
hero.Add("flash", Characters.HeroFlash);
// Three frames per direction from index 29 on put the stand frames at 29, 32, 35 and 38, as
// checked below.
foreach (var (dir, nm) in new[] { (Dir.Down, "down"), (Dir.Up, "up"), (Dir.Left, "left"), (Dir.Right, "right") })
{
    var d = dir;
    hero.Add($"stand_{nm}", c => Characters.Hero(c, d, Pose.Stand));
    hero.Add($"{nm}_a", c => Characters.Hero(c, d, Pose.StepA));
    hero.Add($"{nm}_b", c => Characters.Hero(c, d, Pose.StepB));
}
// Kept out of the loop above because a fourth frame per direction there would move stand_up from
// 32 to 33.
foreach (var (dir, nm) in new[] { (Dir.Down, "down"), (Dir.Up, "up"), (Dir.Left, "left"), (Dir.Right, "right") })
{
    var d = dir;
    hero.Add($"{nm}_pass", c => Characters.Hero(c, d, Pose.Pass));
}
hero.Add("dead", c => Characters.Hero(c, Dir.Down, Pose.Stand, new(Dead: true)));
hero.Expect(29, "stand_down"); hero.Expect(32, "stand_up"); hero.Expect(35, "stand_left"); hero.Expect(38, "stand_right");
hero.Expect(41, "down_pass"); hero.Expect(45, "dead");
Save(hero);
// Puts a passing pose between the two steps, though it is stored far from them: "up" gives 32, 33,
// 42, 34.
int[] Walk(string nm) => [hero.IndexOf($"stand_{nm}"), hero.IndexOf($"{nm}_a"), hero.IndexOf($"{nm}_pass"), hero.IndexOf($"{nm}_b")];
Clip("move_up", "chara_item_edit", Walk("up"), 8, true);
// Same frames as move_up, written a second time under another clip name.
Clip("chara_item_edit_32", "chara_item_edit", Walk("up"), 8, true);
Clip("chara_item_edit_29", "chara_item_edit", Walk("down"), 8, true);
Clip("chara_item_edit_35", "chara_item_edit", Walk("left"), 8, true);
Clip("chara_item_edit_38", "chara_item_edit", Walk("right"), 8, true);
Clip("chara_item_edit", "chara_item_edit", Span(hero.IndexOf("idle_0"), 4), 6, true);
Clip("MainGame", "chara_item_edit", Span(hero.IndexOf("idle_conti_0"), 4), 6, true);
Clip("hero_death", "chara_item_edit", Span(hero.IndexOf("death_fx_0"), 6), 8, false);
Clip("hero_win", "chara_item_edit", Span(hero.IndexOf("cheer_0"), 4), 8, true);

Save(LevelMap.Sheet());
Extra.Build(Save, Clip);
BomberBackdrop.Build(Save);
Versus.Build(Save);
Save(VersusSetupArt.Sheet());
Duel.Build(Save);
total += SoundGen.WriteAll(sounds);
total += MusicGen.WriteAll(Path.Combine(root, "music"));
total += Icon.Write(Path.Combine(root, "icon.png"));

Console.WriteLine($"total bytes written: {total}");
return 0;
