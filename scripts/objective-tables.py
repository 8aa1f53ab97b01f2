#!/usr/bin/env python3
"""Writes the objective, legendary, daily-activity and level tables as bare JSON arrays; the game's
--seal-table then wraps each in its envelope. Run from the repository root:
    python3 scripts/objective-tables.py && for t in Objectives ObjectivesLegendary ObjectivesActivity; do
      dotnet run --project src/KestanRun.Desktop -- --seal-table src/KestanRun/data/GameData/$t.json; done
"""
import json, os

OUT = "src/KestanRun/data/GameData"

def cond(t, target, tt="PerRun"):
    return {"T": t, "TT": tt, "FT": "None", "SV": target, "EarnedSv": 0, "ActiRewardedCount": 0, "ActiEarnedStatForEnvs": {}}

def obj(pid, title, desc, cat, diff, c, reward=("Coins", 0), env=-1, points=0):
    return {"Title": title, "InternalTitle": title, "IconNamePre": "icon_obj_" + cat.lower(), "IconName": "icon_obj_done",
            "DescriptionPre": desc, "Description": desc, "Points": points, "Hidden": False, "CanEarnMoreThanOnce": False,
            "EnvironmentID": env, "conditions": [c], "Category": cat, "Difficulty": "Difficulty%d" % diff,
            "rewardType": reward[0], "rewardValue": reward[1], "guildChallenge": False,
            "endDate": "0001-01-01T00:00:00.0000000+00:00", "startDate": "0001-01-01T00:00:00.0000000+00:00", "PID": pid}

# One objective per category and difficulty; targets grow by difficulty so level 1 is a first run's work
# and difficulty 7 asks for a long, clean run.
LEVEL = {
    "Coin":       ("CollectCoins", [40, 100, 200, 350, 550, 800, 1200], "PerRun", "Collect {} coins in one run"),
    "Collection": ("CollectPowerups", [1, 2, 3, 4, 6, 8, 10], "PerRun", "Pick up {} power items in one run"),
    "Discovery":  ("PassGap", [2, 5, 10, 16, 24, 34, 45], "PerRun", "Leap {} gaps in one run"),
    "Distance":   ("Distance", [250, 600, 1000, 1600, 2400, 3400, 5000], "PerRun", "Run {} m in one run"),
    "Lifetime":   ("CollectCoins", [300, 1000, 2500, 5000, 9000, 15000, 25000], "OverTime", "Collect {} coins over any number of runs"),
    "Obstacles":  ("JumpOverPassed", [3, 8, 15, 25, 40, 55, 75], "PerRun", "Jump over {} barriers in one run"),
    "Purchases":  ("UseAbility", [1, 3, 6, 10, 15, 22, 30], "OverTime", "Use your power {} times over any number of runs"),
    "Score":      ("Score", [4000, 12000, 30000, 60000, 110000, 180000, 300000], "PerRun", "Score {} points in one run"),
    "Skill":      ("SlideUnderPassed", [2, 5, 10, 16, 24, 34, 45], "PerRun", "Slide under {} bars in one run"),
}
# A few objectives ask for something else at some difficulties, so the categories do not all read alike.
SWAPS = {
    ("Skill", 4): ("DistanceWithoutStumble", 800, "PerRun", "Run {} m without stumbling"),
    ("Skill", 6): ("DistanceWithoutStumble", 1800, "PerRun", "Run {} m without stumbling"),
    ("Coin", 5): ("DistanceWithoutCoins", 500, "PerRun", "Run {} m before touching a coin"),
    ("Collection", 3): ("CollectSpecialCurrency", 1, "PerRun", "Find {} gem in one run"),
    ("Collection", 6): ("CollectSpecialCurrency", 3, "OverTime", "Find {} gems over any number of runs"),
    ("Discovery", 2): ("EnvironmentsVisitedAllTime", 1, "LifeTime", "Visit {} land of the world"),
    ("Purchases", 5): ("CoinMeterFills", 12, "OverTime", "Fill the power meter {} times"),
    ("Obstacles", 6): ("PassAnObstacle", 90, "PerRun", "Get past {} obstacles in one run"),
    ("Distance", 7): ("DistanceWithoutPowerups", 3000, "PerRun", "Run {} m without a power or pickup"),
    ("Score", 4): ("Resurrects", 1, "OverTime", "Come back from a fall {} time"),
}

def level_objectives():
    rows, pid = [], 0
    for diff in range(1, 8):
        for cat, (t, targets, tt, text) in LEVEL.items():
            if (cat, diff) in SWAPS:
                t, target, tt2, text2 = SWAPS[(cat, diff)]
                rows.append(obj(pid, f"{cat} {diff}: " + text2.format(target), text2.format(target), cat, diff, cond(t, target, tt2), points=5 * diff))
            else:
                target = targets[diff - 1]
                rows.append(obj(pid, f"{cat} {diff}: " + text.format(target), text.format(target), cat, diff, cond(t, target, tt), points=5 * diff))
            pid += 1
    return rows

def legendary():
    L = [
        ("CollectCoins", 10000, "LifeTime", "Coin Keeper", ("Gems", 5)),
        ("CollectCoins", 50000, "LifeTime", "Coin Hoarder", ("Multipliers", 1)),
        ("CollectCoins", 250000, "LifeTime", "Coin Magnate", ("Multipliers", 2)),
        ("Distance", 25000, "LifeTime", "Long Road", ("Gems", 5)),
        ("Distance", 100000, "LifeTime", "Far Wanderer", ("Multipliers", 1)),
        ("Distance", 500000, "LifeTime", "World Strider", ("Multipliers", 2)),
        ("Score", 1000000, "LifeTime", "Million Club", ("Gems", 10)),
        ("CollectPowerups", 100, "LifeTime", "Collector", ("Coins", 5000)),
        ("CollectSpecialCurrency", 50, "LifeTime", "Gem Finder", ("Multipliers", 1)),
        ("Resurrects", 10, "LifeTime", "Never Give Up", ("Gems", 5)),
        ("CoinMeterFills", 100, "LifeTime", "Full Meter", ("Coins", 10000)),
        ("JumpOverPassed", 1000, "OverTime", "High Jumper", ("Gems", 5)),
        ("SlideUnderPassed", 1000, "OverTime", "Low Slider", ("Gems", 5)),
        ("PassGap", 1000, "OverTime", "Gap Leaper", ("Multipliers", 1)),
        ("EnvironmentsVisitedAllTime", 4, "LifeTime", "Explorer", ("Gems", 10)),
        ("Distance", 8000, "PerRun", "Marathon", ("Multipliers", 2)),
    ]
    return [obj(500 + i, title, f"{title}: reach {target} ({t})", "Lifetime", 7, cond(t, target, tt), reward, points=25)
            for i, (t, target, tt, title, reward) in enumerate(L)]

def activities():
    A = [
        ("Activity1", 2, "Run 1500 m in each of 2 lands today", ("Gems", 1)),
        ("Activity2", 2, "Jump over 15 barriers in each of 2 lands today", ("MegaHeadStartConsumables", 1)),
        ("Activity3", 3, "Finish 3 runs of 1500 m or more today", ("Coins", 1500)),
        ("Activity4", 1, "Beat your best distance today", ("Coins", 500)),
    ]
    return [obj(1003 + i, t, text, "Skill", 1, cond(t, target, "OverTime"), reward) for i, (t, target, text, reward) in enumerate(A)]

def levels():
    rows = []
    for i in range(0, 36):
        # How many of the level's three objectives are of each difficulty: the hardest rises every five levels.
        top = min(7, 1 + i // 5)
        counts = [0] * 8
        if top == 1: counts[1] = 3
        else:
            counts[top] = 1 if i % 5 < 3 else 2
            counts[top - 1] = 3 - counts[top]
        if i % 3 == 2: rt, rv = "Multipliers", 1
        elif i % 5 == 4: rt, rv = "Gems", 1 + i // 10
        elif i % 7 == 6: rt, rv = "HeadStartConsumables", 1
        else: rt, rv = "Coins", 250 + 150 * i
        row = {"ID": str(i), "ObjectivesRequired": "3"}
        for d in range(1, 8): row["Difficulty%d" % d] = str(counts[d])
        row.update({"RewardType": rt, "RewardValue": str(rv), "Icon": ""})
        rows.append(row)
    return {"data": rows}

def write(name, value):
    with open(os.path.join(OUT, name + ".json"), "w") as f:
        f.write(json.dumps(value, separators=(",", ":")) + "\n")

write("Objectives", level_objectives())
write("ObjectivesLegendary", legendary())
write("ObjectivesActivity", activities())
write("ObjectiveLevels", levels())
