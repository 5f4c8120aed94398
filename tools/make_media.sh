#!/usr/bin/env bash
# Makes the demo's sounds and videos with ffmpeg's own test sources: a button click, a looping background tune,
# a diary video in the content bundle and a second one shipped beside the program (the full-screen view).
# Run from the repository root: tools/make_media.sh
set -euo pipefail
cd "$(dirname "$0")/.."
ff() { ffmpeg -v error -nostdin -y "$@"; }
res=content/Resources

mkdir -p "$res/Sounds" "$res/Textures/notBook/diaryVideo" "$res/Textures/scenes" content/StreamingAssets/diaryVideo

# A short bright click.
ff -f lavfi -i "sine=frequency=1760:duration=0.06" -af "volume=0.5,afade=t=out:st=0.01:d=0.05" -ar 22050 -ac 1 "$res/Sounds/click.wav"

# Eight seconds of a soft arpeggio (A minor, C, G, F), looped by the music component.
notes="if(lt(mod(t,8),2),220,if(lt(mod(t,8),4),261.63,if(lt(mod(t,8),6),196,174.61)))"
ff -f lavfi -i "aevalsrc='0.12*sin(2*PI*${notes}*t*(1+floor(mod(t*4,3))/2))*exp(-3*mod(t,0.25))':s=44100:d=8" \
  -c:a libvorbis -q:a 2 "$res/Sounds/home.ogg"

# The diary video: four seconds of moving colours and a tone, H.264 and AAC. No words in the picture: the page
# puts its caption over it in the player's language.
ff -f lavfi -i "gradients=s=480x360:c0=0xff7eb3:c1=0x7b6cf6:c2=0x2ab3a6:x0=0:y0=0:x1=480:y1=360:speed=0.03:r=24:d=4" \
  -f lavfi -i "sine=frequency=523.25:duration=4" \
  -af "volume=0.15" -c:v libx264 -pix_fmt yuv420p -crf 30 -c:a aac -b:a 48k -shortest -movflags +faststart \
  "$res/Textures/notBook/diaryVideo/diary1.mp4"

# The full-screen video: three seconds of a growing cell pattern with a lower tone.
ff -f lavfi -i "life=s=120x160:mold=10:r=24:ratio=0.12:death_color=#2A1650:life_color=#FF7EB3" \
  -f lavfi -i "sine=frequency=392:duration=3" -t 3 -vf "scale=480:640:flags=neighbor" \
  -af "volume=0.15" -c:v libx264 -pix_fmt yuv420p -crf 30 -c:a aac -b:a 48k -shortest -movflags +faststart \
  content/StreamingAssets/diaryVideo/diary2.mp4

# Scene backgrounds: a room for the story (window, shelf, floor) and the default one.
ff -f lavfi -i "gradients=s=720x1280:c0=0xFFE9D6:c1=0xF4C9D9:x0=0:y0=0:x1=0:y1=1280:speed=0.00001:d=1" -frames:v 1 \
  -vf "drawbox=x=420:y=170:w=220:h=300:color=0xBFE3FF:t=fill,drawbox=x=420:y=170:w=220:h=300:color=0xFFFFFF:t=14,\
drawbox=x=525:y=170:w=10:h=300:color=0xFFFFFF:t=fill,drawbox=x=60:y=330:w=240:h=18:color=0xB98A6A:t=fill,\
drawbox=x=80:y=270:w=40:h=60:color=0x7B6CF6:t=fill,drawbox=x=140:y=250:w=34:h=80:color=0x2AB3A6:t=fill,\
drawbox=x=0:y=900:w=720:h=380:color=0xD9A88A:t=fill,drawbox=x=0:y=900:w=720:h=12:color=0xB98A6A:t=fill" \
  -q:v 3 "$res/Textures/scenes/room.jpg"
ff -f lavfi -i "gradients=s=720x1280:c0=0xFFE3EA:c1=0xE7E4FF:x0=0:y0=0:x1=0:y1=1280:speed=0.00001:d=1" -frames:v 1 -q:v 3 \
  "$res/Textures/scenes/bg_cj.jpg"

ls -l "$res/Sounds" "$res/Textures/notBook/diaryVideo" content/StreamingAssets/diaryVideo
