#!/usr/bin/env bash
# Draws the viewer tutorials' pictures (content/Tutorial/) with ImageMagick and the cwTeX font: the
# explanation captions of the panel slideshow and the landscape tutorial, their buttons and the dragging
# cross, and the portrait pages of the picture slideshow. The pictures are committed; run this again only
# to change them.
set -euo pipefail
out="$(cd "$(dirname "$0")/.." && pwd)/src/Orvane.App/content/Tutorial"
font=/usr/share/fonts/truetype/cwtex/cwheib.ttf
accent='#ee6b33'; ink='#2a2133'; paper='#fffaf0'
mkdir -p "$out/Pages"


# caption NAME TITLE TEXT: a rounded note with a coloured title line and the explanation under it
caption() {
  local name=$1 title=$2 text=$3
  convert -size 480x150 xc:none -fill "$paper" -stroke "$accent" -strokewidth 4 -draw 'roundrectangle 3,3 476,146 22,22' \
    -stroke none -fill "$accent" -font "$font" -pointsize 30 -gravity northwest -annotate +24+14 "$title" \
    \( -size 432x80 -background none -fill "$ink" -font "$font" -pointsize 24 caption:"$text" \) \
    -gravity northwest -geometry +24+58 -composite -strip "PNG32:$out/$name.png"
}

# button NAME COLOUR: a pill the scene writes the button's word on
button() {
  convert -size 240x84 xc:none -fill "$2" -draw 'roundrectangle 2,2 237,81 40,40' -strip "PNG32:$out/$1.png"
}

caption joystick-move '搖桿移動' '按住搖桿往想去的方向推，就能在場景裡走動。'
caption joystick-toggle '搖桿開關' '點這個開關，叫出或收起畫面上的搖桿。'
caption cross-point '場景點' '走近場景點或點它一下，就會換到下一個地點。'
caption sp-effects '播放列' '播放、暫停和拖曳進度條，右邊是特效。'
caption sp-effects-photo '特效' '右邊的按鈕打開場景裡的特效。'
caption progress-bar '進度條' '拖曳進度條，跳到影片的任何時間。'
caption play-toggle '播放與暫停' '點一下暫停，再點一下繼續播放。'
caption reset '重置視角' '把視角轉回這個場景的正前方。'
caption vr 'VR 模式' '切換成左右分割的畫面，放進 VR 眼鏡觀看。'
caption lock '停用場景點' '鎖住場景點，看影片時不會誤觸換場景。'
caption point-show '顯示場景點' '顯示或隱藏畫面裡的場景點。'
caption home '回首頁' '離開導覽，回到選單。'
caption player-bar '播放列' '這一列能播放、暫停、看時間和拖曳進度。'
caption joystick-describe '搖桿' '先點搖桿開關，畫面左下角就會出現搖桿。'
caption joystick-walk '用搖桿走路' '推動搖桿，往前後左右走。'
caption drag-rotate '拖曳轉動' '在畫面上拖曳，轉動視角看四周。'
caption sp-effect-group '特效' '右上角的光點是特效，為場景加上亮點。'

button next "$accent"
button next-final '#2f9e5b'
button plain '#5a6270'

# the dragging cross: a finger with arrows to the four sides
convert -size 200x200 xc:none -fill white -stroke "$ink" -strokewidth 3 \
  -draw 'polygon 100,8 124,40 76,40' -draw 'polygon 100,192 124,160 76,160' -draw 'polygon 8,100 40,76 40,124' -draw 'polygon 192,100 160,76 160,124' \
  -draw 'rectangle 92,40 108,160' -draw 'rectangle 40,92 160,108' -fill "$accent" -draw 'circle 100,100 100,72' -strip "PNG32:$out/dragging-cross.png"

# page N TITLE TEXT ICON: the picture slideshow's portrait pages
page() {
  local n=$1 title=$2 text=$3 icon=$4
  local -a shapes
  case $icon in
    sphere) shapes=(-fill '#3b8fe0' -draw 'circle 360,520 360,300' -fill none -stroke white -strokewidth 6 -draw 'ellipse 360,520 220,70 0,360' -draw 'ellipse 360,520 90,220 0,360' -stroke none -fill '#f2b51f' -draw 'circle 360,520 360,496') ;;
    drag) shapes=(-fill '#d4e8c4' -draw 'roundrectangle 140,320 580,720 24,24' -fill "$accent" -draw 'circle 360,520 360,470' -fill "$ink" -draw 'polygon 200,520 250,480 250,560' -draw 'polygon 520,520 470,480 470,560') ;;
    point) shapes=(-fill '#2f6fb5' -draw 'roundrectangle 140,320 580,720 24,24' -fill '#f2b51f' -draw 'polygon 360,420 420,560 300,560' -fill white -draw 'circle 360,610 360,590') ;;
    vr) shapes=(-fill "$ink" -draw 'roundrectangle 150,400 570,620 60,60' -fill '#3b8fe0' -draw 'circle 260,510 260,450' -draw 'circle 460,510 460,450' -fill "$paper" -draw 'polygon 330,620 390,620 360,570') ;;
  esac
  convert -size 720x1280 "xc:$paper" -fill "$accent" -draw 'rectangle 0,0 720,200' \
    -font "$font" -pointsize 60 -fill "$paper" -gravity north -annotate +0+64 "$title" -gravity northwest \
    "${shapes[@]}" \( -size 600x300 -background none -fill "$ink" -font "$font" -pointsize 42 -gravity center caption:"$text" \) \
    -gravity north -geometry +0+820 -composite \
    -fill '#8a8290' -font "$font" -pointsize 28 -gravity south -annotate +0+40 "$n / 4" -strip -colors 64 "PNG8:$out/Pages/$n.png"
}

page 1 '全景影音導覽' '在球形的畫面裡，照片和影片把你包圍起來，四面八方都看得到。' sphere
page 2 '轉動視角' '用手指拖曳畫面，或轉動手機，就能看向任何方向。' drag
page 3 '前往下一個地點' '畫面裡的黃色箭頭是場景點，走近或點它，就會換到下一個場景。' point
page 4 'VR 眼鏡模式' '按下 VR，畫面分成左右兩半，放進眼鏡就能身歷其境。' vr
