# Writes the ad layer's popup prefabs (content/prefabs/*Pop.json, SocialBtns.json) in the game's look.
# Run from anywhere: python3 tools/popups/make.py
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from ui import *
os.chdir(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "prefabs"))

def popup_root(name, comp, children, closers):
    return obj(name, None, [FILL, comp, {"type":"PopupBackKey","buttons":closers}, {"type":"PopupSound"}], children)

# ---- reward claim ----
claim = popup_root("CoinsClaimPop", {"type":"CoinsClaimPopHandler","PopUp":"@PopUp","CloseBtn":"@PopUp/CloseBtn","Desc":"@PopUp/Desc","RewardDesc":"@PopUp/RewardDesc"}, [
  backdrop(),
  obj("PopUp", None, [FILL], [
    obj("Rays",(0,130),[rt((1200,1200)), img("#FFE08AA0", sprite="builtin:rays", raycastTarget=False)]),
    panel((860,640),(0,-20)),
    *ribbon("Reward", 300, 560),
    icon("Coin","coin",170,(0,140)),
    line("Desc",(0,20),"Thank you!",50,w=780,h=80),
    line("RewardDesc",(0,-70),"Your reward 0 Coins",62,color="#4A2C17",w=800,h=96, shadowColor="#E8C88A", shadowOffset=[0,4]),
    main_button("VideoButton",(-210,-225),"video","Bonus","video",[call("@~","WatchVideoClick")]),
    main_button("CloseBtn",(210,-225),"go","Collect","check",[call("@~","Close")]),
  ])], ["@PopUp/CloseBtn"])
write("CoinsClaimPop.json","The popup that shows a reward as it is paid. The collect button (its close button) comes up after\n2.5 seconds; the bonus button offers a video for a few coins more.", claim)

# ---- rate ----
stars=[]
for i in range(5):
    n=i+1
    stars.append(obj(f"Star{n}",(-300+150*i,30),[rt((136,136)), img("#8A6A4C60", sprite="builtin:star", preserveAspect=True), button([call("@~","StarClick",str(n))])],
                     [obj("Fill",(0,0),[rt((136,136)), img("#FFFFFF", sprite="builtin:star", preserveAspect=True, raycastTarget=False)])]))
rate = popup_root("RatePop", {"type":"RatePopHandler","PopUp":"@PopUp","FillStars":[f"@PopUp/Star{n}/Fill" for n in range(1,6)],"RateBtn":"@PopUp/RateBtn","ThankYouBtn":"@PopUp/ThankYouBtn","Desc":"@PopUp/Desc"}, [
  backdrop(),
  obj("PopUp", None, [FILL], [
    panel((920,660),(0,-20)),
    *ribbon("Rate Us", 310, 560),
    line("Desc",(0,175),"Enjoying the climb? Tell us with a few stars!",48,w=800,h=130),
    *stars,
    line("Hint",(0,-195),"Tap a star",44,w=600,h=80),
    main_button("ThankYouBtn",(0,-200),"sky","Thanks","check",[call("@~","ThankYouClick")],size=(420,140)),
    main_button("RateBtn",(0,-200),"go","Rate","star",[call("@~","RateClick")],size=(420,140)),
    round_button("CloseButton",(400,270),"stop","cross",[call("@~","Close")]),
  ])], ["@PopUp/CloseButton"])
write("RatePop.json","The rate popup: five stars, then a thank-you (fewer than four) or the store (four or five).", rate)

# ---- share ----
share = popup_root("SharePop", {"type":"SharePopHandler","PopUp":"@PopUp","CloseBtn":"@PopUp/CloseBtn","Desc":"@PopUp/Desc"}, [
  backdrop(),
  obj("PopUp", None, [FILL], [
    panel((880,620),(0,-20)),
    *ribbon("Share", 290, 520, "sky"),
    obj("Badge",(0,120),[rt((170,170)), img("#4FB3F0", cornerRadius=85, shadow=True, outlineColor="#FFF6E0", outlineWidth=6, raycastTarget=False)],
        [icon("Icon","share",104)]),
    line("Desc",(0,-30),"Share Crag Rescue with your friends and earn coins!",48,w=780,h=130),
    main_button("ShareBtn",(0,-205),"go","Share","share",[call("@~","ShareClick")],size=(420,140)),
    round_button("CloseBtn",(390,250),"stop","cross",[call("@~","Close")]),
  ])], ["@PopUp/CloseBtn"])
write("SharePop.json","The share popup: shares the game's link for a coin reward; its close button comes up after 2.5 seconds.", share)

# ---- daily reward ----
heads=["A gift for coming back!","Welcome back, climber!","Your daily bag of coins"]
claimc=[50,75,100]; videoc=[150,225,300]
variants=[]; buttons=[]
for k in range(3):
    coins=[icon(f"Coin{j+1}","coin",150,((j-k/2)*70,70+ (10 if j==k/2 else 0))) for j in range(k+1)]
    variants.append(obj(f"Variant{k}", None, [FILL], [
        obj("Rays",(0,80),[rt((1200,1200)), img("#FFE08AA0", sprite="builtin:rays", raycastTarget=False)]),
        panel((900,680),(0,-20)),
        *ribbon("Daily Reward", 320, 640),
        line("Headline",(0,200),heads[k],54,color="#4A2C17",w=800,h=90),
        *coins,
        coin_pill("Amount",(0,-70),"+"+str(claimc[k])),
        main_button("ClaimButton",(-210,-235),"go","Claim","check",[call("@~","ClaimRewardbuttonfunction")]),
        main_button("VideoButton",(210,-235),"video","+"+str(videoc[k]),"video",[call("@~","Watchvideorewardbuttonfunction")]),
    ]))
    buttons += [f"@Variant{k}/ClaimButton", f"@Variant{k}/VideoButton"]
daily = popup_root("DailyRewardPop", {"type":"Dailyrewardscript","Rewardpopuptypes":[f"@Variant{k}" for k in range(3)],"Allclaimsbuttons":buttons,"ClaimCoins":claimc,"VideoCoins":videoc}, [backdrop()]+variants,
  [f"@Variant{k}/ClaimButton" for k in range(3)])
write("DailyRewardPop.json","The launch popup from the second launch on: a different daily gift each launch, claimed free or\ntripled with a video. Its buttons come up after three seconds.", daily)

# ---- upgrade offer ----
lines=["Watch a short video and carry on climbing!","A short video, and on you climb!"]
variants=[]; buttons=[]
for k in range(2):
    variants.append(obj(f"Variant{k}", None, [FILL], [
        panel((880,640),(0,-20)),
        *ribbon("Bonus", 300, 520, "video"),
        obj("Badge",(0,115),[rt((170,170)), img("#FF9F1C", cornerRadius=85, shadow=True, outlineColor="#FFF6E0", outlineWidth=6, raycastTarget=False)],
            [icon("Icon","person",104)]),
        line("Line",(0,-40),lines[k],50,w=780,h=130),
        main_button("VideoButton",(0,-215),"video","Watch","video",[call("@~","WatchvideoUpgradebuttonfunction")],size=(420,140)),
        round_button("CloseButton",(390,260),"stop","cross",[call("@~","Closebuttonfunction")]),
    ]))
    buttons += [f"@Variant{k}/VideoButton", f"@Variant{k}/CloseButton"]
up = popup_root("UpgradeOfferPop", {"type":"Watchvideoupgradescript","Rewardpopuptypes":[f"@Variant{k}" for k in range(2)],"Allclaimsbuttons":buttons}, [backdrop()]+variants,
  [f"@Variant{k}/CloseButton" for k in range(2)])
write("UpgradeOfferPop.json","The offer after some levels: watch a video to go on. Whoever asked is told when it closes.", up)

# ---- social strip (menu) ----
plats=[("gameoptsBtn","sky","heart","Like us","FBCoinsTxt","gameoptsBtnClick"),
       ("YoutubeBtn","stop","play","Subscribe","YoutubeCoinsTxt","YoutubeBtnClick"),
       ("TwitterBtn","go","bubble","Follow","TwitterCoinsTxt","TwitterBtnClick"),
       ("InstagramBtn","video","camera","Follow","InstagramCoinsTxt","InstagramBtnClick")]
kids=[]; comp={"type":"SocialBtnsController","FBRewardCoins":50,"YoutubeRewardCoins":50,"TwitterRewardCoins":50,"InstagramRewardCoins":50}
for name,role,spr,cap,label,op in plats:
    col,out=ROLE[role]
    kids.append(obj(name,(-130,0),[rt((420,120)), img(col, cornerRadius=38.4, bevel=10, shadow=True, outlineColor="#FFF6E0", outlineWidth=5), button([call("@..",op)])],[
        icon("Icon",spr,60,(-160,5)),
        obj("Caption",(-40,5),[rt((190,90)), txt(cap,44,outline=out)]),
        obj("Reward",(118,3),[rt((150,76)), img("#5A3E2BE8", cornerRadius=38, raycastTarget=False)],[
            icon("Coin","coin",46,(-46,0)), obj("Amount",(20,2),[rt((90,70)), txt("50",42,color="#FFC83A",outline="#3A2614",ow=3)])])]))
    comp[name]="@"+name; comp[label]="@"+name+"/Reward/Amount"
like = round_button("LikeButton",(151,0),"reward","share",[],size=110)
like["components"].append({"type":"FBLikeNewHandler"})
like["components"][2]=button([call("@.","LikeBtnClick")])
rateb = round_button("RateButton",(277,0),"go","star",[],size=110)
rateb["components"][2]={"type":"Button","onClick":{"calls":[{"target":CLICK,"method":"Click","component":"PopupSound"}]}}
rateb["components"].append({"type":"RateBtnHandler"})
strip = obj("SocialBtns",(30,-24),[rt((680,120),[0,1,0,1],[0,1]), {"type":"PopupSound"}], [
    obj("Follow",None,[FILL, comp], kids), like, rateb])
write("SocialBtns.json","The menu's follow strip (one platform at a time, for coins), the like-and-share button and the rate button.", strip)
