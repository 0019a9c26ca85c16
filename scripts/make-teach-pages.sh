#!/usr/bin/env bash
# Draws the hunt's tutorial pages (content/Teach/<step>/<n>.png) with ImageMagick and the
# cwTeX font. The pages are committed; run this again only to change them.
set -euo pipefail
out="$(cd "$(dirname "$0")/.." && pwd)/src/Orvane.App/content/Teach"
font=/usr/share/fonts/truetype/cwtex/cwheib.ttf
accent='#ee6b33'; ink='#2a2133'; paper='#fffaf0'

# page STEP N TITLE TEXT ICON
page() {
  local step=$1 n=$2 title=$3 text=$4 icon=$5
  mkdir -p "$out/$step"
  local -a shapes
  case $icon in
    balloon) shapes=(-fill '#d8342c' -draw 'circle 360,400 360,250' -fill '#f5e9d8' -draw 'ellipse 360,400 50,150 0,360' -fill '#d8342c' -draw 'polygon 255,500 465,500 400,590 320,590' -fill '#8d5a2b' -draw 'rectangle 325,620 395,680' -stroke '#4e342e' -strokewidth 4 -draw 'line 330,590 335,620' -draw 'line 390,590 385,620' -stroke none) ;;
    walk) shapes=(-fill '#3b8fe0' -draw 'circle 360,300 360,250' -draw 'roundrectangle 320,360 400,520 20,20' -stroke '#3b8fe0' -strokewidth 30 -draw 'line 340,510 300,640' -draw 'line 380,510 430,640' -stroke none -fill white -draw 'roundrectangle 150,560 250,620 12,12' -fill "$ink" -draw 'polygon 170,590 200,570 200,610') ;;
    chest) shapes=(-fill '#f2b51f' -draw 'roundrectangle 200,420 520,620 16,16' -fill '#f7c94a' -draw 'ellipse 360,420 165,110 180,360' -fill '#a6700c' -draw 'rectangle 200,410 520,432' -draw 'rectangle 340,440 380,500') ;;
    route) shapes=(-fill '#d4e8c4' -draw 'roundrectangle 140,220 580,680 24,24' -stroke '#2a73ea' -strokewidth 16 -fill none -draw 'polyline 220,620 300,520 300,400 440,380 480,280' -stroke none -fill '#1a6bf2' -draw 'circle 220,620 220,596' -fill '#f2b51f' -draw 'roundrectangle 450,240 530,300 10,10') ;;
    camera) shapes=(-fill "$ink" -draw 'roundrectangle 170,300 550,600 30,30' -fill white -draw 'circle 360,450 360,350' -fill '#3b8fe0' -draw 'circle 360,450 360,385' -fill "$ink" -draw 'roundrectangle 290,260 430,310 12,12') ;;
    heart) shapes=(-fill '#e53950' -draw 'circle 300,380 300,300' -draw 'circle 420,380 420,300' -draw 'polygon 222,400 498,400 360,600' -fill white -draw 'circle 280,350 280,330') ;;
    bag) shapes=(-fill '#8d5a2b' -draw 'roundrectangle 200,340 520,640 40,40' -fill '#6d4320' -draw 'roundrectangle 260,260 460,360 40,40' -fill "$paper" -draw 'roundrectangle 290,290 430,350 30,30' -fill '#f2b51f' -draw 'rectangle 330,430 390,480') ;;
    book) shapes=(-fill '#3b8fe0' -draw 'roundrectangle 180,260 540,660 20,20' -fill white -draw 'roundrectangle 210,290 510,630 10,10' -fill '#f2b51f' -draw 'polygon 360,330 385,400 455,400 400,440 420,510 360,470 300,510 320,440 265,400 335,400') ;;
    combine) shapes=(-fill '#8c949e' -draw 'circle 230,360 230,300' -draw 'circle 360,320 360,260' -draw 'circle 490,360 490,300' -fill "$accent" -draw 'polygon 330,430 390,430 390,500 430,500 360,570 290,500 330,500' -fill '#3370e6' -draw 'circle 360,630 360,570') ;;
  esac
  convert -size 720x1000 "xc:$paper" -fill "$accent" -draw 'rectangle 0,0 720,150' \
    -font "$font" -pointsize 60 -fill "$paper" -gravity north -annotate +0+42 "$title" -gravity northwest \
    "${shapes[@]}" "$out/$step/$n.png"
  # the explanation, wrapped to the page width, under the picture
  convert "$out/$step/$n.png" \( -size 620x250 -background none -fill "$ink" -font "$font" -pointsize 40 -gravity center caption:"$text" \) \
    -gravity north -geometry +0+720 -composite -strip -colors 64 -define png:compression-level=9 "PNG8:$out/$step/$n.png"
}

page Search 1 '歡迎來到熱氣球尋寶' '跟著地圖走到寶箱附近，打開相機就能找到熱氣球！' balloon
page Search 2 '走動與定位' '用方向鍵走動，按住 Shift 可以加速。畫面上方會顯示你目前的位置。' walk
page Box 1 '附近的寶箱' '寶箱依距離排好。剛開過的寶箱要等冷卻時間結束，才能再開一次。' chest
page Map 1 '跟著路線走' '藍線是步行路線，地圖會縮放到看得見整條路。走到寶箱附近就算抵達。' route
page Find 1 '找到熱氣球' '相機畫面裡，熱氣球就在寶箱上方，地上的橘色線會指向它。' camera
page Attack 1 '捕捉熱氣球' '點擊熱氣球直到命中次數達標。點歪了會失去一顆愛心，愛心用完熱氣球就飛走了。' heart
page Bag 1 '我的背包' '捕捉到的熱氣球都放在背包裡，同一種熱氣球可以有好幾顆。' bag
page Have 1 '收集成功' '新的熱氣球會點亮圖鑑。每種熱氣球第一次捕捉時可以獲得點數。' book
page Combine 1 '熱氣球合成' '點一下熱氣球來勾選，選三顆再按「合成」。三顆同稀有度會變成更稀有的一顆；稀有度不同時看運氣，合成前會先告訴你可能的結果。' combine
page Guide 1 '遊戲說明' '搜尋寶箱 → 跟著路線走 → 打開相機 → 捕捉熱氣球 → 收集與合成。' balloon
