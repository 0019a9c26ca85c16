#!/usr/bin/env bash
# Makes the sample media of the panorama viewer and its tests (never committed):
#   sample-media.sh [--big] [DIR]     DIR defaults to .media/ at the repository root.
# The small set (a few seconds, small sizes) is what the tests use; --big adds the 8192x4096 and
# 16384x8192 photos and the 3840x1920 video for the viewer and the benchmarks. Files already there are kept.
set -euo pipefail
cd "$(dirname "$0")/.."

big=0
if [ "${1:-}" = "--big" ]; then big=1; shift; fi
dir=${1:-.media}
mkdir -p "$dir" "$dir/hls"
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
command -v ffmpeg >/dev/null || { echo "sample media need ffmpeg (scripts/deps.sh installs it)" >&2; exit 1; }
[ -f "$font" ] || { echo "sample media need $font (fonts-dejavu-core)" >&2; exit 1; }

jobs=()
add() { [ -s "$dir/$1" ] || jobs+=("$1"); }
add pano-360-1024x512.jpg
add pano-360-2048x1024.jpg
add pano-360-4096x2048.jpg
add pano-180-1024x1024.jpg
add video-360-512x256.mp4
add video-360-2048x1024.mp4
add video-180-512x512.mp4
add sync-audio.wav
add corrupt.mp4
add not-media.txt
add hls/video-360/index.m3u8
add tutorial-intro.mp4
if [ "$big" = 1 ]; then
  add pano-360-8192x4096.jpg
  add pano-360-16384x8192.jpg
  add video-360-3840x1920.mp4
fi
((${#jobs[@]})) || exit 0

# The scene: sky above, ground below, the horizon, a meridian every 30 degrees and the compass
# directions written on the horizon. The image centre (u = 0.5, straight ahead) is north, east to its right.
scene() { # width height [180] -> filter graph drawing the scene on a colour source
  local w=$1 h=$2 half=${3:-} f="" i
  local span=360; [ -n "$half" ] && span=180
  local fs=$((h / 14)) small=$((h / 36)) line=$((h / 256 > 1 ? h / 256 : 1))
  f="color=c=0x2f6fb5:s=${w}x${h}:d=1"
  f+=",drawbox=y=0:w=iw:h=ih*0.18:color=0x163d73:t=fill"
  f+=",drawbox=y=ih*0.18:w=iw:h=ih*0.16:color=0x245a9a:t=fill"
  f+=",drawbox=y=ih*0.42:w=iw:h=ih*0.08:color=0x86b8e3:t=fill"
  f+=",drawbox=y=ih/2:w=iw:h=ih/2:color=0x4d6b2e:t=fill"
  f+=",drawbox=y=ih*0.75:w=iw:h=ih/4:color=0x3a5222:t=fill"
  local names=(S 210 240 W 300 330 N 30 60 E 120 150)
  local degrees=(180 210 240 270 300 330 0 30 60 90 120 150)
  for i in $(seq 0 12); do
    local x=$((w * i / 12)); [ -n "$half" ] && x=$((w * i / 6))
    [ $x -ge $w ] && x=$((w - line))
    f+=",drawbox=x=$x:y=0:w=$line:h=ih:color=white@0.6:t=fill"
  done
  f+=",drawbox=y=ih/2-$line:w=iw:h=$((2 * line)):color=white:t=fill"
  for i in $(seq 0 11); do
    local lon=$((i * 30 - 180)) x
    if [ -n "$half" ]; then
      ((lon < -90 || lon > 90)) && continue
      x=$((w * (lon + 90) / 180))
    else
      x=$((w * i / 12))
    fi
    local label=${names[$i]} deg=${degrees[$i]}
    local colour=white; [ "$label" = N ] && colour=0xff4040
    if [[ $label =~ ^[NESW]$ ]]; then
      f+=",drawtext=fontfile=$font:text='$label':fontsize=$fs:fontcolor=$colour:borderw=$((fs / 16)):x=$x-tw/2:y=h/2-th-$((fs / 3))"
      # South sits on the seam: its other half at the right edge.
      [ "$x" = 0 ] && f+=",drawtext=fontfile=$font:text='$label':fontsize=$fs:fontcolor=$colour:borderw=$((fs / 16)):x=w-tw/2:y=h/2-th-$((fs / 3))"
    fi
    f+=",drawtext=fontfile=$font:text='${deg}°':fontsize=$small:fontcolor=white:x=$x-tw/2:y=h/2+$((small / 2))"
  done
  f+=",drawtext=fontfile=$font:text='SKY':fontsize=$small:fontcolor=white:x=(w-tw)/2:y=h*0.08"
  f+=",drawtext=fontfile=$font:text='GROUND':fontsize=$small:fontcolor=white:x=(w-tw)/2:y=h*0.9"
  echo "$f"
}

photo() { # name width height [180]
  ffmpeg -nostdin -v error -y -f lavfi -i "$(scene "$2" "$3" "${4:-}")" -frames:v 1 -q:v 3 "$dir/$1"
}

video() { # name width height seconds [180]
  local d=$4 bar=$(($3 / 10))
  local f
  f="$(scene "$2" "$3" "${5:-}" | sed "s/:d=1/:d=$d:r=30/")"
  # A yellow block runs once around the horizon during the clip, so motion and time are plain to see.
  f+="[bg];color=c=yellow:s=$(($2 / 40))x$bar:r=30:d=$d[box];[bg][box]overlay=x='mod(t*W/$d\,W)':y=H*0.6"
  f+=",drawtext=fontfile=$font:text='%{pts\\:hms}  frame %{n}':fontsize=$(($3 / 20)):fontcolor=yellow:x=(w-tw)/2:y=h*0.62+$bar"
  ffmpeg -nostdin -v error -y -f lavfi -i "$f" -f lavfi -i "sine=frequency=440:duration=$d:beep_factor=4" \
    -c:v libx264 -preset ultrafast -pix_fmt yuv420p -g 30 -colorspace bt709 -color_primaries bt709 -color_trc bt709 \
    -c:a aac -b:a 96k -shortest -movflags +faststart "$dir/$1"
}

# The viewer tutorial's introduction: three title cards in Traditional Chinese over an evening sky with a
# balloon rising, and a soft chord under it (8 s, 960x540).
intro() { # name
  local zh=/usr/share/fonts/truetype/cwtex/cwheib.ttf f
  [ -f "$zh" ] || { echo "the tutorial introduction needs $zh (fonts-cwtex-heib)" >&2; return 1; }
  f="color=c=0x1d2b53:s=960x540:d=8:r=30,drawbox=y=ih*0.72:w=iw:h=ih*0.28:color=0x2f4f2a:t=fill"
  f+="[sky];color=c=0xe0453a:s=90x110:r=30:d=8[b];[sky][b]overlay=x=W*0.7:y='H-t*70'"
  local cards=("歡迎使用全景影音導覽" "拖曳畫面或用搖桿四處看看" "點擊場景點，前往下一個地點")
  local i
  for i in 0 1 2; do
    f+=",drawtext=fontfile=$zh:text='${cards[$i]}':fontsize=54:fontcolor=white:borderw=3:bordercolor=0x1d2b53"
    f+=":x=(w-tw)/2:y=h*0.38:enable='between(t,$((i * 8 / 3)),$(((i + 1) * 8 / 3)))'"
  done
  f+=",drawtext=fontfile=$zh:text='全景影音導覽 · 使用教學':fontsize=26:fontcolor=0xffd27a:x=(w-tw)/2:y=h*0.1"
  ffmpeg -nostdin -v error -y -f lavfi -i "$f" \
    -f lavfi -i "aevalsrc=0.12*sin(2*PI*262*t)+0.1*sin(2*PI*330*t)+0.08*sin(2*PI*392*t):d=8:s=44100" \
    -c:v libx264 -preset ultrafast -pix_fmt yuv420p -g 30 -c:a aac -b:a 96k -shortest -movflags +faststart "$dir/$1"
}

make() {
  case "$1" in
    tutorial-intro.mp4) intro "$1" ;;
    pano-360-*.jpg) local s=${1#pano-360-}; s=${s%.jpg}; photo "$1" "${s%x*}" "${s#*x}" ;;
    pano-180-*.jpg) local s=${1#pano-180-}; s=${s%.jpg}; photo "$1" "${s%x*}" "${s#*x}" 180 ;;
    video-360-3840x1920.mp4) video "$1" 3840 1920 4 ;;
    video-360-*.mp4) local s=${1#video-360-}; s=${s%.mp4}; video "$1" "${s%x*}" "${s#*x}" 3 ;;
    video-180-*.mp4) local s=${1#video-180-}; s=${s%.mp4}; video "$1" "${s%x*}" "${s#*x}" 2 180 ;;
    sync-audio.wav) ffmpeg -nostdin -v error -y -f lavfi -i "sine=frequency=660:duration=3:beep_factor=2" -ac 1 -ar 22050 "$dir/$1" ;;
    corrupt.mp4) head -c 65536 /dev/urandom > "$dir/$1" ;;
    not-media.txt) echo "This is a text file, neither an image nor a video." > "$dir/$1" ;;
    hls/video-360/index.m3u8)
      [ -s "$dir/video-360-512x256.mp4" ] || make video-360-512x256.mp4
      mkdir -p "$dir/hls/video-360"
      ffmpeg -nostdin -v error -y -i "$dir/video-360-512x256.mp4" -c copy -f hls -hls_time 1 -hls_playlist_type vod \
        -hls_segment_filename "$dir/hls/video-360/seg%02d.ts" "$dir/$1" ;;
  esac
}

. scripts/steps.sh
log=$(step_log sample-media)
start=$SECONDS
n=${#jobs[@]}
for i in "${!jobs[@]}"; do
  step_line "sample media: [$((i + 1))/$n] $dir/${jobs[$i]}"
  if ! make "${jobs[$i]}" >>"$log" 2>&1; then
    step_done "sample media: making $dir/${jobs[$i]} failed; see $log"
    exit 1
  fi
done
step_done "sample media: $n file(s) made in $((SECONDS - start)) s"
rm -f "$log"
