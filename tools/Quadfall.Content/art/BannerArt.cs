using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>
/// Localised title pictures. Banners whose name takes the code appended ("title_result_" + code) exist as
/// _en, _kr and _jp; pictures that switch by suffix (base name for English) exist as base, base_kr, base_jp.
/// </summary>
public static class BannerArt
{
    private static readonly string[] Langs = { "en", "kr", "jp" };

    public static void AddTo(List<SpriteDef> list, FontSet fonts)
    {
        // Big result banners, code always appended.
        AddCoded(list, fonts, "title_result_", 440, 130, 84, Paint.Gold, new[] { "RESULT", "결과", "結果" });
        AddCoded(list, fonts, "title_pause_", 440, 130, 84, Paint.Hex("5fd8ff"), new[] { "PAUSE", "일시정지", "ポーズ" });
        AddCoded(list, fonts, "clear_", 440, 130, 84, Paint.Hex("6dff9e"), new[] { "CLEAR", "클리어", "クリア" });
        AddCoded(list, fonts, "fail_", 440, 130, 84, Paint.Hex("ff5a6a"), new[] { "FAIL", "실패", "失敗" });
        AddCoded(list, fonts, "win_", 440, 130, 84, Paint.Gold, new[] { "WIN", "승리", "勝利" });
        AddCoded(list, fonts, "lose_", 440, 130, 84, Paint.Hex("8fa2ff"), new[] { "LOSE", "패배", "敗北" });
        // The stage goal preview appends the code to its title picture (also "_en").
        AddCoded(list, fonts, "title_stage_", 200, 60, 42, SKColors.White, new[] { "STAGE", "스테이지", "ステージ" });

        // Pictures that take _kr / _jp variants, English under the bare name.
        AddSuffixed(list, fonts, "title_round", 200, 60, 42, SKColors.White, new[] { "ROUND", "라운드", "ラウンド" });
        AddSuffixed(list, fonts, "replay_request", 320, 70, 40, Paint.Hex("ffe27a"), new[] { "REMATCH?", "재대결 신청!", "再戦リクエスト!" });
        AddSuffixed(list, fonts, "title_select", 460, 100, 60, Paint.Gold, new[] { "SELECT STAGE", "스테이지 선택", "ステージ選択" });
        AddSuffixed(list, fonts, "title_setting", 460, 100, 62, Paint.Hex("5fd8ff"), new[] { "SETTINGS", "설정", "設定" });
        AddSuffixed(list, fonts, "title_shop", 460, 100, 62, Paint.Gold, new[] { "STAR SHOP", "별 상점", "スターショップ" });
        AddSuffixed(list, fonts, "title_continue", 460, 100, 60, Paint.Hex("6dff9e"), new[] { "CONTINUE?", "이어하기?", "コンティニュー?" });
        AddSuffixed(list, fonts, "title_gameover", 460, 110, 66, Paint.Hex("ff5a6a"), new[] { "GAME OVER", "게임 오버", "ゲームオーバー" });
        AddSuffixed(list, fonts, "eff_levelup", 380, 110, 64, Paint.Gold, new[] { "LEVEL UP!", "레벨 업!", "レベルアップ!" });
        AddSuffixed(list, fonts, "title_mission", 240, 56, 36, Paint.Gold, new[] { "MISSION", "미션", "ミッション" });
    }

    private static void AddCoded(List<SpriteDef> list, FontSet fonts, string prefix, int w, int h, float size, SKColor color, string[] texts)
    {
        for (int i = 0; i < Langs.Length; i++)
        {
            string lang = Langs[i], text = texts[i];
            list.Add(new SpriteDef(prefix + lang, w, h, c => Banner(c, fonts.For(lang), text, w, h, size, color, lang != "en")));
        }
    }

    private static void AddSuffixed(List<SpriteDef> list, FontSet fonts, string name, int w, int h, float size, SKColor color, string[] texts)
    {
        for (int i = 0; i < Langs.Length; i++)
        {
            string lang = Langs[i], text = texts[i];
            string full = lang == "en" ? name : name + "_" + lang;
            list.Add(new SpriteDef(full, w, h, c => Banner(c, fonts.For(lang), text, w, h, size, color, lang != "en")));
        }
    }

    private static void Banner(SKCanvas c, SKTypeface face, string text, int w, int h, float size, SKColor color, bool cjk)
    {
        float outline = Math.Max(4, size * 0.14f);
        // The CJK faces are lighter than DejaVu Sans Bold; embolden them so all three languages carry the same weight.
        bool embolden = cjk;
        Draw.Label(c, text, w / 2f, h / 2f, face, size, w - 16, Paint.Lighten(color, 0.7f), color, Paint.Outline, outline, true, embolden);
    }
}
