/* Thin flat layer over the system's FFmpeg so the C# side never touches FFmpeg struct layouts.
 * One film per handle, used from one thread at a time: open (a whole file or a byte range inside a pack),
 * read the next decoded video frame (YUV 4:2:0 planes) or audio chunk (48 kHz stereo float), seek, close.
 * A taken video frame is the decoder's own reference-counted picture, not a copy: the caller holds it in its
 * queue and frees it from any thread (also after the film was closed) with hf_frame_free. */
#include <libavformat/avformat.h>
#include <libavcodec/avcodec.h>
#include <libavutil/opt.h>
#include <libswresample/swresample.h>
#include <libswscale/swscale.h>
#include <malloc.h>
#include <stdio.h>
#include <stdint.h>
#include <string.h>

#define HF_EXPORT __attribute__((visibility("default")))

enum { HF_EOF = 0, HF_VIDEO = 1, HF_AUDIO = 2, HF_BLOCKED = 3, HF_AUDIO_END = 4 };
enum { HF_WANT_VIDEO = 1, HF_WANT_AUDIO = 2 };
enum {
    HF_ERR_FILE_NOT_FOUND = -1,
    HF_ERR_NOT_A_FILM = -2,
    HF_ERR_NO_VIDEO = -3,
    HF_ERR_UNSUPPORTED_CODEC = -4,
    HF_ERR_DECODE = -5,
    HF_ERR_BAD_RANGE = -7,
    HF_ERR_OUT_OF_MEMORY = -8,
};

#define OUT_RATE 48000
#define IO_BUFFER 65536
/* Compressed packets read past while looking for the other stream's: enough for films that store several
 * seconds of one stream before the other's. */
#define PACKET_LIMIT (16 << 20)

typedef struct {
    int width, height;
    double duration;     /* seconds, 0 when unknown */
    double frame_rate;   /* frames per second, 0 when unknown */
    int has_audio;
    int audio_rate;
    int audio_channels;
    char video_codec[32];
    int decoder_threads;
} HfInfo;

typedef struct {
    int width, height;
    const uint8_t *y, *u, *v;
    int y_stride, u_stride, v_stride;
    double pts;       /* seconds from the film's start */
    double duration;  /* seconds this frame is shown */
    int full_range;
    int packed;       /* 1: one plane of BGRA rows at y (already scaled), u and v unused */
} HfVideoFrame;

typedef struct {
    FILE *file;
    int64_t offset, size, pos;
} RangeIo;

typedef struct PacketNode {
    AVPacket *pkt;
    struct PacketNode *next;
} PacketNode;

/* Packets of one stream read from the file but not yet given to its decoder. */
typedef struct {
    PacketNode *head, *tail;
    int64_t bytes;
} PacketQueue;

typedef struct {
    RangeIo io;
    AVIOContext *avio;
    AVFormatContext *fmt;
    AVCodecContext *vdec, *adec;
    int vindex, aindex;
    AVPacket *pkt;
    AVFrame *vframe, *aframe;
    SwrContext *swr;
    struct SwsContext *sws;
    int conv_w, conv_h, conv_fmt;
    /* Pictures scaled and converted to BGRA on the decoding thread (0: planes as decoded). */
    int out_w, out_h;
    struct SwsContext *scale;
    int scale_src_w, scale_src_h, scale_src_fmt, scale_dst_w, scale_dst_h, scale_range;
    float *audio;
    int audio_capacity; /* frames */
    int audio_frames;
    double audio_pts;
    PacketQueue vq, aq;
    int demux_eof, v_flushed, a_flushed, v_eof, a_eof, swr_flushed, audio_end_told;
    double start_time;  /* container start, subtracted from every timestamp */
    double frame_duration;
    int decode_errors;
    int threads;
} HfFilm;

static int pq_push(PacketQueue *q, AVPacket *src)
{
    PacketNode *n = av_malloc(sizeof *n);
    if (!n) return -1;
    n->pkt = av_packet_alloc();
    if (!n->pkt) { av_free(n); return -1; }
    av_packet_move_ref(n->pkt, src);
    n->next = NULL;
    if (q->tail) q->tail->next = n; else q->head = n;
    q->tail = n;
    q->bytes += n->pkt->size;
    return 0;
}

static AVPacket *pq_pop(PacketQueue *q)
{
    PacketNode *n = q->head;
    if (!n) return NULL;
    q->head = n->next;
    if (!q->head) q->tail = NULL;
    AVPacket *p = n->pkt;
    q->bytes -= p->size;
    av_free(n);
    return p;
}

static void pq_clear(PacketQueue *q)
{
    AVPacket *p;
    while ((p = pq_pop(q))) av_packet_free(&p);
}

static void set_error(char *err, int len, const char *fmt_text, int code)
{
    if (!err || len <= 0) return;
    char buf[128] = "";
    if (code) av_strerror(code, buf, sizeof buf);
    snprintf(err, (size_t)len, fmt_text, buf);
}

static int range_read(void *opaque, uint8_t *buf, int buf_size)
{
    RangeIo *io = opaque;
    int64_t left = io->size - io->pos;
    if (left <= 0) return AVERROR_EOF;
    if (buf_size > left) buf_size = (int)left;
    if (fseeko(io->file, io->offset + io->pos, SEEK_SET) != 0) return AVERROR(EIO);
    size_t n = fread(buf, 1, (size_t)buf_size, io->file);
    if (n == 0) return AVERROR_EOF;
    io->pos += (int64_t)n;
    return (int)n;
}

static int64_t range_seek(void *opaque, int64_t offset, int whence)
{
    RangeIo *io = opaque;
    if (whence & AVSEEK_SIZE) return io->size;
    int64_t target;
    switch (whence & ~AVSEEK_FORCE) {
    case SEEK_SET: target = offset; break;
    case SEEK_CUR: target = io->pos + offset; break;
    case SEEK_END: target = io->size + offset; break;
    default: return -1;
    }
    if (target < 0 || target > io->size) return -1;
    io->pos = target;
    return target;
}

static AVCodecContext *open_decoder(AVStream *st, int threads, int *code)
{
    const AVCodec *codec = avcodec_find_decoder(st->codecpar->codec_id);
    if (!codec) { *code = HF_ERR_UNSUPPORTED_CODEC; return NULL; }
    AVCodecContext *ctx = avcodec_alloc_context3(codec);
    if (!ctx) { *code = HF_ERR_OUT_OF_MEMORY; return NULL; }
    if (avcodec_parameters_to_context(ctx, st->codecpar) < 0) { avcodec_free_context(&ctx); *code = HF_ERR_UNSUPPORTED_CODEC; return NULL; }
    ctx->pkt_timebase = st->time_base;
    ctx->thread_count = threads;
    if (avcodec_open2(ctx, codec, NULL) < 0) { avcodec_free_context(&ctx); *code = HF_ERR_UNSUPPORTED_CODEC; return NULL; }
    return ctx;
}

static int init_resampler(HfFilm *f)
{
    AVChannelLayout out_layout = AV_CHANNEL_LAYOUT_STEREO;
    AVChannelLayout in_layout;
    if (f->adec->ch_layout.order == AV_CHANNEL_ORDER_UNSPEC)
        av_channel_layout_default(&in_layout, f->adec->ch_layout.nb_channels);
    else if (av_channel_layout_copy(&in_layout, &f->adec->ch_layout) < 0)
        return -1;
    swr_free(&f->swr);
    int r = swr_alloc_set_opts2(&f->swr, &out_layout, AV_SAMPLE_FMT_FLT, OUT_RATE,
                                &in_layout, f->adec->sample_fmt, f->adec->sample_rate, 0, NULL);
    av_channel_layout_uninit(&in_layout);
    if (r < 0 || swr_init(f->swr) < 0) return -1;
    return 0;
}

HF_EXPORT void hf_close(HfFilm *f);

/* Decoder threads when the caller leaves the choice to us. Each frame thread holds its own decoding state and
 * delays output by a picture, so a 1080p film costs several megabytes per thread; one thread decodes 1080p
 * H.264 several times faster than real time, and two keep larger films ahead of it on a busy machine. */
static int threads_for(int width, int height)
{
    return (int64_t)width * height > 1920 * 1088 ? 2 : 1;
}

HF_EXPORT HfFilm *hf_open(const char *path, int64_t offset, int64_t size, int threads, int *code, char *err, int err_len)
{
    *code = 0;
    FILE *file = fopen(path, "rb");
    if (!file) { *code = HF_ERR_FILE_NOT_FOUND; set_error(err, err_len, "file not found%s", 0); return NULL; }
    fseeko(file, 0, SEEK_END);
    int64_t file_size = ftello(file);
    if (offset < 0 || offset > file_size) { fclose(file); *code = HF_ERR_BAD_RANGE; set_error(err, err_len, "byte offset outside the file%s", 0); return NULL; }
    if (size <= 0) size = file_size - offset;
    if (offset + size > file_size) { fclose(file); *code = HF_ERR_BAD_RANGE; set_error(err, err_len, "byte range runs past the end of the file%s", 0); return NULL; }

    HfFilm *f = av_mallocz(sizeof *f);
    if (!f) { fclose(file); *code = HF_ERR_OUT_OF_MEMORY; return NULL; }
    f->io.file = file; f->io.offset = offset; f->io.size = size;
    f->vindex = f->aindex = -1;
    f->conv_fmt = -1;

    uint8_t *iobuf = av_malloc(IO_BUFFER);
    f->avio = iobuf ? avio_alloc_context(iobuf, IO_BUFFER, 0, &f->io, range_read, NULL, range_seek) : NULL;
    f->fmt = avformat_alloc_context();
    if (!f->avio || !f->fmt) { if (!f->avio) av_free(iobuf); *code = HF_ERR_OUT_OF_MEMORY; hf_close(f); return NULL; }
    f->fmt->pb = f->avio;
    f->fmt->flags |= AVFMT_FLAG_CUSTOM_IO;
    /* Only the containers films come in, and no protocol at all: demuxers that open other files or addresses by
     * name (concat lists, playlists) would let a film read whatever it names. */
    f->fmt->format_whitelist = av_strdup("mov,mp4,m4a,3gp,3g2,mj2,matroska,webm,ogg");
    f->fmt->protocol_whitelist = av_strdup("");
    if (!f->fmt->format_whitelist || !f->fmt->protocol_whitelist) { *code = HF_ERR_OUT_OF_MEMORY; hf_close(f); return NULL; }
    int r = avformat_open_input(&f->fmt, NULL, NULL, NULL);
    if (r < 0) { f->fmt = NULL; *code = HF_ERR_NOT_A_FILM; set_error(err, err_len, "not a film: %s", r); hf_close(f); return NULL; }
    r = avformat_find_stream_info(f->fmt, NULL);
    if (r < 0) { *code = HF_ERR_NOT_A_FILM; set_error(err, err_len, "no stream information: %s", r); hf_close(f); return NULL; }

    f->vindex = av_find_best_stream(f->fmt, AVMEDIA_TYPE_VIDEO, -1, -1, NULL, 0);
    if (f->vindex < 0) { *code = HF_ERR_NO_VIDEO; set_error(err, err_len, "no video stream%s", 0); hf_close(f); return NULL; }
    f->aindex = av_find_best_stream(f->fmt, AVMEDIA_TYPE_AUDIO, -1, f->vindex, NULL, 0);
    if (f->aindex < 0) f->aindex = -1;
    for (unsigned i = 0; i < f->fmt->nb_streams; i++)
        if ((int)i != f->vindex && (int)i != f->aindex) f->fmt->streams[i]->discard = AVDISCARD_ALL;

    AVStream *vs = f->fmt->streams[f->vindex];
    if (threads <= 0) threads = threads_for(vs->codecpar->width, vs->codecpar->height);
    f->threads = threads;
    f->vdec = open_decoder(vs, threads, code);
    if (!f->vdec) {
        set_error(err, err_len, "unsupported video codec %s", 0);
        if (err && err_len > 0) snprintf(err, (size_t)err_len, "unsupported video codec %s", avcodec_get_name(vs->codecpar->codec_id));
        hf_close(f); return NULL;
    }
    if (f->aindex >= 0) {
        int acode = 0;
        f->adec = open_decoder(f->fmt->streams[f->aindex], 1, &acode);
        if (f->adec && init_resampler(f) < 0) avcodec_free_context(&f->adec);
        if (!f->adec) f->aindex = -1; /* a film whose sound cannot be decoded still plays silently */
    }
    f->pkt = av_packet_alloc();
    f->vframe = av_frame_alloc();
    f->aframe = av_frame_alloc();
    if (!f->pkt || !f->vframe || !f->aframe) { *code = HF_ERR_OUT_OF_MEMORY; hf_close(f); return NULL; }
    f->start_time = f->fmt->start_time != AV_NOPTS_VALUE ? f->fmt->start_time / (double)AV_TIME_BASE : 0;
    AVRational rate = av_guess_frame_rate(f->fmt, vs, NULL);
    f->frame_duration = rate.num > 0 && rate.den > 0 ? av_q2d(av_inv_q(rate)) : 1.0 / 30.0;
    return f;
}

HF_EXPORT int hf_get_info(HfFilm *f, HfInfo *info)
{
    memset(info, 0, sizeof *info);
    AVStream *vs = f->fmt->streams[f->vindex];
    info->width = f->vdec->width;
    info->height = f->vdec->height;
    if (vs->duration != AV_NOPTS_VALUE && vs->duration > 0) info->duration = vs->duration * av_q2d(vs->time_base);
    else if (f->fmt->duration != AV_NOPTS_VALUE) info->duration = f->fmt->duration / (double)AV_TIME_BASE;
    info->frame_rate = 1.0 / f->frame_duration;
    info->has_audio = f->adec != NULL;
    if (f->adec) { info->audio_rate = f->adec->sample_rate; info->audio_channels = f->adec->ch_layout.nb_channels; }
    snprintf(info->video_codec, sizeof info->video_codec, "%s", avcodec_get_name(vs->codecpar->codec_id));
    info->decoder_threads = f->threads;
    return 0;
}

static double frame_seconds(HfFilm *f, AVFrame *fr, AVStream *st)
{
    int64_t ts = fr->best_effort_timestamp;
    if (ts == AV_NOPTS_VALUE) ts = fr->pts;
    if (ts == AV_NOPTS_VALUE) return -1;
    return ts * av_q2d(st->time_base) - f->start_time;
}

static int ensure_audio(HfFilm *f, int frames)
{
    if (frames <= f->audio_capacity) return 0;
    float *p = av_realloc(f->audio, (size_t)frames * 2 * sizeof(float));
    if (!p) return -1;
    f->audio = p;
    f->audio_capacity = frames;
    return 0;
}

static int resample(HfFilm *f, AVFrame *in)
{
    int want = swr_get_out_samples(f->swr, in ? in->nb_samples : 0);
    if (want <= 0) return 0;
    if (ensure_audio(f, want) < 0) return HF_ERR_OUT_OF_MEMORY;
    uint8_t *out = (uint8_t *)f->audio;
    int n = swr_convert(f->swr, &out, want, in ? (const uint8_t **)in->extended_data : NULL, in ? in->nb_samples : 0);
    if (n < 0) return HF_ERR_DECODE;
    f->audio_frames = n;
    return n;
}

/* Decodes until the next video frame or audio chunk of a wanted kind (HF_WANT_* bits) is available. Each
 * stream's decoder takes packets from its own queue, so a caller that wants only sound (its picture queue is
 * full) still gets it from a file that stores pictures ahead of their sound: the pictures' packets wait,
 * compressed, in theirs. HF_BLOCKED: nothing wanted can come before the caller takes some of the other kind
 * (that kind's packets fill the limit, or the wanted streams have ended). HF_AUDIO_END, once: the last sound
 * has been returned (pictures may follow). HF_EOF: both streams have ended. */
HF_EXPORT int hf_next(HfFilm *f, int want, char *err, int err_len)
{
    for (;;) {
        int need_video = 0, need_audio = 0;
        if ((want & HF_WANT_VIDEO) && !f->v_eof) {
            int r = avcodec_receive_frame(f->vdec, f->vframe);
            if (r == 0) return HF_VIDEO;
            if (r != AVERROR_EOF && r != AVERROR(EAGAIN)) {
                f->decode_errors++;
                if (f->decode_errors > 50) { set_error(err, err_len, "video decoding failed: %s", r); return HF_ERR_DECODE; }
            }
            if (r == AVERROR_EOF || (r != AVERROR(EAGAIN) && f->v_flushed)) {
                f->v_eof = 1;
            } else {
                AVPacket *p = pq_pop(&f->vq);
                if (p) {
                    if (avcodec_send_packet(f->vdec, p) < 0) f->decode_errors++;
                    av_packet_free(&p);
                    continue;
                }
                if (!f->demux_eof) need_video = 1;
                else if (!f->v_flushed) { f->v_flushed = 1; avcodec_send_packet(f->vdec, NULL); continue; }
            }
        }
        if ((want & HF_WANT_AUDIO) && f->adec && !f->a_eof) {
            int r = avcodec_receive_frame(f->adec, f->aframe);
            if (r == 0) {
                double pts = frame_seconds(f, f->aframe, f->fmt->streams[f->aindex]);
                int n = resample(f, f->aframe);
                av_frame_unref(f->aframe);
                if (n < 0) { set_error(err, err_len, "audio resampling failed%s", 0); return n; }
                if (n > 0) { f->audio_pts = pts; return HF_AUDIO; }
                continue;
            }
            if (r == AVERROR_EOF || (r != AVERROR(EAGAIN) && f->a_flushed)) {
                f->a_eof = 1;
            } else {
                AVPacket *p = pq_pop(&f->aq);
                if (p) {
                    avcodec_send_packet(f->adec, p);
                    av_packet_free(&p);
                    continue;
                }
                if (!f->demux_eof) need_audio = 1;
                else if (!f->a_flushed) { f->a_flushed = 1; avcodec_send_packet(f->adec, NULL); continue; }
            }
        }
        if ((want & HF_WANT_AUDIO) && f->adec && f->a_eof && !f->swr_flushed) {
            f->swr_flushed = 1;
            int n = resample(f, NULL);
            if (n > 0) { f->audio_pts = -1; return HF_AUDIO; }
        }
        if ((want & HF_WANT_AUDIO) && f->adec && f->a_eof && f->swr_flushed && !f->audio_end_told) {
            f->audio_end_told = 1;
            return HF_AUDIO_END;
        }
        if (f->v_eof && (!f->adec || (f->a_eof && f->swr_flushed))) return HF_EOF;
        if (!need_video && !need_audio) return HF_BLOCKED;
        if (f->vq.bytes + f->aq.bytes >= PACKET_LIMIT) return HF_BLOCKED;
        int r = av_read_frame(f->fmt, f->pkt);
        if (r < 0) { f->demux_eof = 1; continue; } /* end of data, or data cut short: decode what we have */
        if (f->pkt->stream_index == f->vindex) {
            if (pq_push(&f->vq, f->pkt) < 0) { av_packet_unref(f->pkt); set_error(err, err_len, "out of memory%s", 0); return HF_ERR_OUT_OF_MEMORY; }
        } else if (f->adec && f->pkt->stream_index == f->aindex) {
            if (pq_push(&f->aq, f->pkt) < 0) { av_packet_unref(f->pkt); set_error(err, err_len, "out of memory%s", 0); return HF_ERR_OUT_OF_MEMORY; }
        }
        av_packet_unref(f->pkt);
    }
}

static int ensure_conv(HfFilm *f, int w, int h, int fmt)
{
    if (f->sws && f->conv_w == w && f->conv_h == h && f->conv_fmt == fmt) return 0;
    sws_freeContext(f->sws);
    f->sws = sws_getContext(w, h, fmt, w, h, AV_PIX_FMT_YUV420P, SWS_BILINEAR, NULL, NULL, NULL);
    if (!f->sws) return -1;
    f->conv_w = w; f->conv_h = h; f->conv_fmt = fmt;
    return 0;
}

/* From now on, pictures come as BGRA (the order a window keeps its pixels in) scaled to w x h (a software
 * renderer then draws them as they are); 0 x 0 gives the decoded planes again. Called on the decoding thread, between pictures. */
HF_EXPORT void hf_set_scaled_output(HfFilm *f, int w, int h)
{
    f->out_w = w > 0 && h > 0 ? w : 0;
    f->out_h = w > 0 && h > 0 ? h : 0;
}

static int ensure_scale(HfFilm *f, AVFrame *fr, int full_range)
{
    if (f->scale && f->scale_src_w == fr->width && f->scale_src_h == fr->height && f->scale_src_fmt == fr->format
        && f->scale_dst_w == f->out_w && f->scale_dst_h == f->out_h && f->scale_range == full_range) return 0;
    sws_freeContext(f->scale);
    /* Chroma interpolated to every pixel, as the shader's texture sampling does, so both paths show one picture. */
    f->scale = sws_getContext(fr->width, fr->height, fr->format, f->out_w, f->out_h, AV_PIX_FMT_BGRA,
                              SWS_BILINEAR | SWS_FULL_CHR_H_INT, NULL, NULL, NULL);
    if (!f->scale) return -1;
    /* The same colours as the renderer's shader: BT.709, the picture's own range, full-range output. */
    const int *bt709 = sws_getCoefficients(SWS_CS_ITU709);
    sws_setColorspaceDetails(f->scale, bt709, full_range, bt709, 1, 0, 1 << 16, 1 << 16);
    f->scale_src_w = fr->width; f->scale_src_h = fr->height; f->scale_src_fmt = fr->format;
    f->scale_dst_w = f->out_w; f->scale_dst_h = f->out_h; f->scale_range = full_range;
    return 0;
}

/* Takes the frame returned by the last HF_VIDEO: the caller owns it (free with hf_frame_free) and reads its
 * planes from out until then. Pictures in another pixel format are converted into a new 4:2:0 frame. */
HF_EXPORT AVFrame *hf_take_video(HfFilm *f, HfVideoFrame *out)
{
    AVFrame *fr = f->vframe;
    AVStream *st = f->fmt->streams[f->vindex];
    memset(out, 0, sizeof *out);
    AVFrame *taken = av_frame_alloc();
    if (!taken) return NULL;
    out->pts = frame_seconds(f, fr, st);
    out->duration = fr->pkt_duration > 0 ? fr->pkt_duration * av_q2d(st->time_base) : f->frame_duration;
    out->full_range = fr->color_range == AVCOL_RANGE_JPEG || fr->format == AV_PIX_FMT_YUVJ420P;
    if (f->out_w > 0) {
        taken->format = AV_PIX_FMT_BGRA;
        taken->width = f->out_w;
        taken->height = f->out_h;
        if (ensure_scale(f, fr, out->full_range) < 0 || av_frame_get_buffer(taken, 32) < 0) {
            av_frame_free(&taken);
            av_frame_unref(fr);
            return NULL;
        }
        sws_scale(f->scale, (const uint8_t *const *)fr->data, fr->linesize, 0, fr->height, taken->data, taken->linesize);
        av_frame_unref(fr);
        out->packed = 1;
        out->full_range = 1;
        out->width = taken->width;
        out->height = taken->height;
        out->y = taken->data[0];
        out->y_stride = taken->linesize[0];
        return taken;
    }
    if (fr->format == AV_PIX_FMT_YUV420P || fr->format == AV_PIX_FMT_YUVJ420P) {
        av_frame_move_ref(taken, fr);
    } else {
        taken->format = AV_PIX_FMT_YUV420P;
        taken->width = fr->width;
        taken->height = fr->height;
        if (ensure_conv(f, fr->width, fr->height, fr->format) < 0 || av_frame_get_buffer(taken, 32) < 0) {
            av_frame_free(&taken);
            av_frame_unref(fr);
            return NULL;
        }
        sws_scale(f->sws, (const uint8_t *const *)fr->data, fr->linesize, 0, fr->height, taken->data, taken->linesize);
        av_frame_unref(fr);
    }
    out->width = taken->width;
    out->height = taken->height;
    out->y = taken->data[0]; out->u = taken->data[1]; out->v = taken->data[2];
    out->y_stride = taken->linesize[0]; out->u_stride = taken->linesize[1]; out->v_stride = taken->linesize[2];
    return taken;
}

/* Gives a taken frame back; safe from any thread, before or after its film is closed. */
HF_EXPORT void hf_frame_free(AVFrame *frame)
{
    av_frame_free(&frame);
}

/* The samples of the chunk returned by the last HF_AUDIO: interleaved stereo float at 48 kHz. */
HF_EXPORT int hf_audio(HfFilm *f, const float **samples, double *pts)
{
    *samples = f->audio;
    *pts = f->audio_pts;
    return f->audio_frames;
}

/* Moves to the key frame at or before the time; the caller drops frames before the exact target. */
HF_EXPORT int hf_seek(HfFilm *f, double seconds)
{
    AVStream *st = f->fmt->streams[f->vindex];
    int64_t ts = (int64_t)((seconds + f->start_time) / av_q2d(st->time_base));
    int r = av_seek_frame(f->fmt, f->vindex, ts, AVSEEK_FLAG_BACKWARD);
    if (r < 0) r = av_seek_frame(f->fmt, f->vindex, ts, AVSEEK_FLAG_BACKWARD | AVSEEK_FLAG_ANY);
    if (r < 0) return HF_ERR_DECODE;
    avcodec_flush_buffers(f->vdec);
    if (f->adec) { avcodec_flush_buffers(f->adec); if (init_resampler(f) < 0) return HF_ERR_DECODE; }
    pq_clear(&f->vq);
    pq_clear(&f->aq);
    f->demux_eof = f->v_flushed = f->a_flushed = f->v_eof = f->a_eof = f->swr_flushed = f->audio_end_told = 0;
    f->decode_errors = 0;
    return 0;
}

HF_EXPORT void hf_close(HfFilm *f)
{
    if (!f) return;
    if (f->fmt) avformat_close_input(&f->fmt);
    if (f->avio) { av_freep(&f->avio->buffer); avio_context_free(&f->avio); }
    avcodec_free_context(&f->vdec);
    avcodec_free_context(&f->adec);
    pq_clear(&f->vq);
    pq_clear(&f->aq);
    av_packet_free(&f->pkt);
    av_frame_free(&f->vframe);
    av_frame_free(&f->aframe);
    swr_free(&f->swr);
    sws_freeContext(f->sws);
    sws_freeContext(f->scale);
    av_free(f->audio);
    if (f->io.file) fclose(f->io.file);
    av_free(f);
    /* A film's pictures come back to the allocator of the thread that decoded it, which keeps them for reuse;
     * the next film decodes on another thread, so without this every worker's share would stay resident. */
    malloc_trim(0);
}
