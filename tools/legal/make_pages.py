#!/usr/bin/python3
"""Writes the legal documents shipped with the game: the privacy policy, the
user agreement, the age-rating notice and the combined page, each in English,
simplified and traditional Chinese, as plain local HTML pages.

usage: make_pages.py <resources folder>
"""
import html
import os
import sys

OUT = os.path.join(sys.argv[1], "legal")
UPDATED = "2025-01-15"

TEXT = {
    "en": {
        "lang": "en",
        "updated": "Last updated: " + UPDATED,
        "privacy.title": "Tessel 3 – Privacy Policy",
        "privacy": [
            ("What the game is", "Tessel 3 is a single-player puzzle game that runs on your computer. It needs no account "
             "and no network connection to play."),
            ("What is stored", "Your progress, coins, tools and settings (music, sound, language, reduced motion) are "
             "kept in files in the game's data folder on your computer. The save file is scrambled with your "
             "computer's machine identifier so that it cannot simply be copied to another computer. Nothing of it "
             "is sent anywhere."),
            ("Adverts", "The adverts in this edition are simulated inside the game window. No advertising network is "
             "contacted and no advertising identifier is read or shared. The game asks you to agree to this policy "
             "and the user agreement before you play; if you decline, the game stays on its consent card and prepares no "
             "advert until you agree. Nothing leaves your computer either way."),
            ("Log file", "The game writes a log file (tessel3.log) to its data folder to help with faults. It holds "
             "technical lines only and stays on your computer."),
            ("Children", "The game collects no personal information from anyone, children included."),
            ("Deleting your data", "Delete the game's data folder to remove your progress, settings and log."),
            ("Contact", "Questions about this policy: privacy@olvane.example."),
        ],
        "agreement.title": "Tessel 3 – User Agreement",
        "agreement": [
            ("Accepting", "By playing Tessel 3 you accept this agreement. If you do not accept it, please do not play."),
            ("Licence", "You may install and play the game for your own, non-commercial use. You may not sell, rent "
             "or redistribute it, nor pass off its pictures, sounds or levels as your own."),
            ("Coins and tools", "Coins and tools exist only inside the game. They have no money value, cannot be "
             "bought with real money and cannot be exchanged."),
            ("Adverts", "Rewarded adverts are simulated. A reward is given only when an advert is watched to its end."),
            ("No warranty", "The game is provided as it is. We take care that it works well but cannot promise that "
             "it is free of faults; keep a copy of your data folder if your progress matters to you."),
            ("Changes", "This agreement may change with a new version of the game; the version shipped with the game "
             "is the one that applies."),
            ("Contact", "support@olvane.example."),
        ],
        "age.title": "Tessel 3 – Age Rating",
        "age": [
            ("Suitable for ages 8 and up", "Tessel 3 is a calm matching puzzle with friendly pictures. It contains no "
             "violence, no frightening scenes, no chat with other players and no purchases with real money."),
            ("Adverts", "The game shows simulated adverts. They are clearly marked, can be closed, and no reward "
             "depends on them except the optional revive and free coins."),
            ("Play in moderation", "Take a break from time to time. Rest your eyes, and enjoy a healthy life."),
        ],
        "legal.title": "Tessel 3 – Privacy Policy and User Agreement",
    },
    "zh-Hans": {
        "lang": "zh-Hans",
        "updated": "更新日期：" + UPDATED,
        "privacy.title": "Tessel 3 隐私政策",
        "privacy": [
            ("游戏简介", "Tessel 3 是一款在您电脑上运行的单机益智游戏。游玩无需账号，也无需联网。"),
            ("保存的内容", "您的进度、金币、道具和设置（音乐、音效、语言、减少动态效果）保存在您电脑上游戏数据文件夹的文件中。"
             "存档文件会用您电脑的机器标识加以混淆，不能直接复制到另一台电脑上使用。这些内容不会被发送到任何地方。"),
            ("广告", "本版本中的广告是在游戏窗口内模拟展示的。游戏不会连接任何广告网络，也不会读取或分享广告标识。"
             "游戏在您开始游玩之前会请您同意本政策和用户协议；如果您拒绝，游戏将停留在同意页面，在您同意之前不会准备任何广告。无论如何，都不会有任何数据离开您的电脑。"),
            ("日志文件", "游戏会在数据文件夹中写入日志文件（tessel3.log），用于排查故障。其中只有技术信息，并且只保存在您的电脑上。"),
            ("儿童", "游戏不收集任何人的个人信息，包括儿童。"),
            ("删除数据", "删除游戏的数据文件夹即可清除您的进度、设置和日志。"),
            ("联系我们", "有关本政策的问题：privacy@olvane.example。"),
        ],
        "agreement.title": "Tessel 3 用户协议",
        "agreement": [
            ("接受协议", "游玩 Tessel 3 即表示您接受本协议。如果您不接受，请不要游玩。"),
            ("使用许可", "您可以为个人的非商业用途安装和游玩本游戏。您不得出售、出租或再分发本游戏，也不得将其中的图片、声音或关卡冒充为自己的作品。"),
            ("金币和道具", "金币和道具只存在于游戏之中，没有任何货币价值，不能用真实货币购买，也不能兑换。"),
            ("广告", "激励广告均为模拟广告。只有完整观看广告后才会发放奖励。"),
            ("免责声明", "本游戏按现状提供。我们会尽力保证游戏正常运行，但不能保证没有任何错误；如果您重视自己的进度，请备份数据文件夹。"),
            ("协议变更", "本协议可能随游戏的新版本而更改；以随游戏提供的版本为准。"),
            ("联系我们", "support@olvane.example。"),
        ],
        "age.title": "Tessel 3 适龄提示",
        "age": [
            ("适合 8 岁及以上玩家", "Tessel 3 是一款轻松的配对益智游戏，图案友好。游戏中没有暴力和恐怖内容，没有与其他玩家的聊天，也没有真实货币购买。"),
            ("广告", "游戏会展示模拟广告。广告有清楚的标识，可以关闭；除了可选的复活和免费金币之外，没有任何奖励依赖广告。"),
            ("适度游戏", "请适时休息，注意保护眼睛，享受健康生活。"),
        ],
        "legal.title": "Tessel 3 隐私政策与用户协议",
    },
    "zh-Hant": {
        "lang": "zh-Hant",
        "updated": "更新日期：" + UPDATED,
        "privacy.title": "Tessel 3 隱私政策",
        "privacy": [
            ("遊戲簡介", "Tessel 3 是一款在您電腦上執行的單機益智遊戲。遊玩無需帳號，也無需連網。"),
            ("儲存的內容", "您的進度、金幣、道具和設定（音樂、音效、語言、減少動態效果）儲存在您電腦上遊戲資料夾的檔案中。"
             "存檔會用您電腦的機器識別碼加以混淆，不能直接複製到另一台電腦上使用。這些內容不會被傳送到任何地方。"),
            ("廣告", "本版本中的廣告是在遊戲視窗內模擬展示的。遊戲不會連線任何廣告網路，也不會讀取或分享廣告識別碼。"
             "遊戲在您開始遊玩之前會請您同意本政策和用戶協議；如果您拒絕，遊戲將停留在同意頁面，在您同意之前不會準備任何廣告。無論如何，都不會有任何資料離開您的電腦。"),
            ("記錄檔", "遊戲會在資料夾中寫入記錄檔（tessel3.log），用於排查故障。其中只有技術資訊，並且只保存在您的電腦上。"),
            ("兒童", "遊戲不蒐集任何人的個人資料，包括兒童。"),
            ("刪除資料", "刪除遊戲的資料夾即可清除您的進度、設定和記錄。"),
            ("聯絡我們", "有關本政策的問題：privacy@olvane.example。"),
        ],
        "agreement.title": "Tessel 3 用戶協議",
        "agreement": [
            ("接受協議", "遊玩 Tessel 3 即表示您接受本協議。如果您不接受，請不要遊玩。"),
            ("使用授權", "您可以為個人的非商業用途安裝和遊玩本遊戲。您不得出售、出租或再散布本遊戲，也不得將其中的圖片、聲音或關卡冒充為自己的作品。"),
            ("金幣和道具", "金幣和道具只存在於遊戲之中，沒有任何貨幣價值，不能用真實貨幣購買，也不能兌換。"),
            ("廣告", "獎勵廣告均為模擬廣告。只有完整觀看廣告後才會發放獎勵。"),
            ("免責聲明", "本遊戲按現狀提供。我們會盡力保證遊戲正常執行，但不能保證沒有任何錯誤；如果您重視自己的進度，請備份資料夾。"),
            ("協議變更", "本協議可能隨遊戲的新版本而變更；以隨遊戲提供的版本為準。"),
            ("聯絡我們", "support@olvane.example。"),
        ],
        "age.title": "Tessel 3 適齡提示",
        "age": [
            ("適合 8 歲及以上玩家", "Tessel 3 是一款輕鬆的配對益智遊戲，圖案友善。遊戲中沒有暴力和恐怖內容，沒有與其他玩家的聊天，也沒有真實貨幣購買。"),
            ("廣告", "遊戲會展示模擬廣告。廣告有清楚的標示，可以關閉；除了可選的復活和免費金幣之外，沒有任何獎勵依賴廣告。"),
            ("適度遊戲", "請適時休息，注意保護眼睛，享受健康生活。"),
        ],
        "legal.title": "Tessel 3 隱私政策與用戶協議",
    },
}

STYLE = ("body{font-family:sans-serif;max-width:42em;margin:2em auto;padding:0 1em;line-height:1.6;"
         "color:#3d2610;background:#fffaf0}h1{color:#b35400}h2{margin-top:1.4em}.updated{color:#6b5540}")


def sections(items):
    return "".join("<h2>%s</h2>\n<p>%s</p>\n" % (html.escape(h), html.escape(p)) for h, p in items)


def page(t, title, body):
    return ('<!DOCTYPE html>\n<html lang="%s">\n<head>\n<meta charset="utf-8">\n'
            '<meta name="viewport" content="width=device-width, initial-scale=1">\n<title>%s</title>\n'
            '<style>%s</style>\n</head>\n<body>\n<h1>%s</h1>\n<p class="updated">%s</p>\n%s</body>\n</html>\n'
            % (t["lang"], html.escape(title), STYLE, html.escape(title), html.escape(t["updated"]), body))


def main():
    for folder, t in TEXT.items():
        d = os.path.join(OUT, folder)
        os.makedirs(d, exist_ok=True)
        docs = {
            "privacy.html": page(t, t["privacy.title"], sections(t["privacy"])),
            # the store builds keep their own address; on the desktop it is the same policy
            "privacy-google.html": page(t, t["privacy.title"], sections(t["privacy"])),
            "user-agreement.html": page(t, t["agreement.title"], sections(t["agreement"])),
            "age-rating.html": page(t, t["age.title"], sections(t["age"])),
            "legal.html": page(t, t["legal.title"],
                               '<h1 id="privacy">%s</h1>\n%s<h1 id="agreement">%s</h1>\n%s'
                               % (html.escape(t["privacy.title"]), sections(t["privacy"]),
                                  html.escape(t["agreement.title"]), sections(t["agreement"]))),
        }
        for name, text in docs.items():
            with open(os.path.join(d, name), "w", encoding="utf-8", newline="\n") as f:
                f.write(text)


main()
