# Small builders for UI objects in the content format, with the palette and sizes of docs/art-direction.md.
import json
def rt(size, anchors=None, pivot=None):
    c={"type":"RectTransform","sizeDelta":list(size)}
    if anchors: c["anchors"]=anchors
    if pivot: c["pivot"]=pivot
    return c
def obj(name, pos=None, comps=(), children=None, active=None, **kw):
    o={"name":name}
    if active is not None: o["active"]=active
    if pos is not None: o["position"]=[pos[0],pos[1],0]
    o["components"]=list(comps)
    if children: o["children"]=children
    o.update(kw)
    return o
def img(color, **kw):
    c={"type":"Image","color":color}; c.update(kw); return c
def txt(value, size, color="#FFFFFF", outline=None, ow=4, align="MiddleCenter", **kw):
    c={"type":"Text","value":value,"fontSize":size,"color":color,"alignment":align,"raycastTarget":False}
    if outline: c["outlineColor"]=outline; c["outlineWidth"]=ow
    c.update(kw); return c
def call(target, method, arg=None):
    c={"target":target,"method":method}
    if arg is not None: c["argument"]=arg
    return c
CLICK="@~"  # the object whose PopupSound plays the click
def button(calls):
    calls=list(calls)
    if calls: calls=[{"target":CLICK,"method":"Click","component":"PopupSound"}]+calls
    return {"type":"Button","onClick":{"calls":calls}}
FILL=rt((0,0),[0,0,1,1])
def icon(name, sprite, size, pos=(0,0), color="#FFFFFF"):
    return obj(name, pos, [rt((size,size)), img(color, sprite="builtin:"+sprite, preserveAspect=True, raycastTarget=False)])
ROLE={"go":("#6CC84A","#3B7F25"),"reward":("#FF9F1C","#B4530A"),"sky":("#4FB3F0","#1D6AA5"),"stop":("#F0503C","#9B2A1C"),"video":("#8A6AD8","#4B348C")}
def main_button(name, pos, role, caption, sprite=None, calls=(), size=(400,140), fs=56, active=None, extra=()):
    col,out=ROLE[role]; w,h=size
    kids=[]
    if sprite:
        kids.append(icon("Icon", sprite, 64, (-w/2+w/6+6, 6)))
        kids.append(obj("Caption",(34,6),[rt((w-150,h-30)), txt(caption, fs, outline=out)]))
    else:
        kids.append(obj("Caption",(0,6),[rt((w-40,h-30)), txt(caption, fs, outline=out)]))
    return obj(name,pos,[rt(size), img(col, cornerRadius=round(0.32*h,2), bevel=12, shadow=True, outlineColor="#FFF6E0", outlineWidth=5), button(list(calls))]+list(extra), kids, active=active)
def round_button(name, pos, role, sprite, calls, size=110, active=None):
    col,_=ROLE[role]
    return obj(name,pos,[rt((size,size)), img(col, cornerRadius=round(0.3*size,2), bevel=12, shadow=True, outlineColor="#FFF6E0", outlineWidth=5), button(list(calls))],
               [icon("Icon", sprite, round(size*0.5), (0,5))], active=active)
def backdrop(): return obj("Backdrop",None,[FILL, img("#0E22389E")])
def panel(size, pos=(0,0)): return obj("Panel",pos,[rt(size), img("#FFF4DC", cornerRadius=56, shadow=True, outlineColor="#F2C77A", outlineWidth=6)])
def ribbon(title, y, width, role="reward"):
    col,out=ROLE[role]
    tail={"reward":"#C67C15","video":"#5E45A8","sky":"#1D6AA5","go":"#3B7F25","stop":"#BB3E2E"}[role]
    dx=width/2-26
    return [obj("RibbonTailL",(-dx,y-40),[rt((110,84)), img(tail, cornerRadius=20, shadow=True, raycastTarget=False)]),
            obj("RibbonTailR",(dx,y-40),[rt((110,84)), img(tail, cornerRadius=20, shadow=True, raycastTarget=False)]),
            obj("Ribbon",(0,y),[rt((width,136)), img(col, cornerRadius=48, bevel=12, shadow=True, outlineColor="#FFF6E0", outlineWidth=6, raycastTarget=False)],
                [obj("Title",(0,0),[FILL, txt(title,68,outline=out,ow=5)])])]
def line(name, pos, value, size=48, color="#8A6A4C", w=760, h=130, **kw):
    return obj(name,pos,[rt((w,h)), txt(value,size,color=color, **kw)])
def coin_pill(name, pos, value, w=260, h=86, fs=54):
    return obj(name,pos,[rt((w,h)), img("#5A3E2BE8", cornerRadius=h/2, raycastTarget=False)],
               [icon("Coin","coin",58,(-w/2+46,0)), obj("Amount",(26,2),[rt((w-100,h)), txt(value,fs,color="#FFC83A",outline="#3A2614",ow=4)])])
def write(path, header, root):
    s=json.dumps({"root":root}, ensure_ascii=False, indent=1)
    open(path,"w").write("".join("// "+l+"\n" for l in header.split("\n"))+s+"\n")
def fmt(o, ind=2):
    pad=" "*ind
    kids=o.get("children")
    head={k:v for k,v in o.items() if k!="children"}
    s=json.dumps(head, ensure_ascii=False)
    if not kids: return pad+s
    s=s[:-1]+', "children": [\n'+",\n".join(fmt(c, ind+2) for c in kids)+"\n"+pad+"] }"
    return pad+s
def write(path, header, root):
    out="".join("// "+l+"\n" for l in header.split("\n"))+'{ "root":\n'+fmt(root,2)+"\n}\n"
    open(path,"w").write(out)
