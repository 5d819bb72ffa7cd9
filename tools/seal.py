#!/usr/bin/env python3
"""Opens and seals Flipside's saved progress, independently of the game.

The sealed form: two 8-byte PBKDF2-HMAC-SHA1 salts (10000 iterations, 32-byte keys; the first salt gives the
encryption key, the second the authentication key), a 16-byte IV, AES-256-CBC with PKCS #7 padding, then an
HMAC-SHA256 tag over everything before it; the whole in standard Base64.

The password comes from FLIPSIDE_SAVE_PASSWORD, or the game's default when that is unset or empty; it is never printed.

  seal.py open [--prefs DIR]      print the JSON of a sealed text read from stdin, or from DIR/prefs.json's "data"
  seal.py seal [--prefs DIR]      seal the JSON read from stdin; print it, or store it as DIR/prefs.json's "data"

Uses the `cryptography` package for AES when present, else its own (slower) AES.
"""

import argparse
import base64
import binascii
import hashlib
import hmac
import json
import os
import secrets
import subprocess
import sys

DEFAULT_PASSWORD = "A7D2F310-6E5B-4C91-B2A6-0F3D9E1C5B74"
MIN_PASSWORD_LENGTH = 12
SALT, IV, TAG, KEY, ITERATIONS = 8, 16, 32, 32, 10000


def password():
    value = os.environ.get("FLIPSIDE_SAVE_PASSWORD") or DEFAULT_PASSWORD
    if len(value) < MIN_PASSWORD_LENGTH:
        sys.exit(f"FLIPSIDE_SAVE_PASSWORD must hold at least {MIN_PASSWORD_LENGTH} characters")
    return value


def derive(secret, salt):
    return hashlib.pbkdf2_hmac("sha1", secret.encode("utf-8"), salt, ITERATIONS, KEY)


def _aes_tables():
    sbox = [0] * 256
    p = q = 1
    while True:
        # p walks the multiplicative group of GF(2^8); q is its inverse.
        p ^= ((p << 1) ^ (0x1B if p & 0x80 else 0)) & 0xFF
        q ^= q << 1
        q ^= q << 2
        q ^= q << 4
        q &= 0xFF
        if q & 0x80:
            q ^= 0x09
        x = q ^ _rotl8(q, 1) ^ _rotl8(q, 2) ^ _rotl8(q, 3) ^ _rotl8(q, 4)
        sbox[p] = x ^ 0x63
        if p == 1:
            break
    sbox[0] = 0x63
    inverse = [0] * 256
    for i, v in enumerate(sbox):
        inverse[v] = i
    return sbox, inverse


def _rotl8(x, shift):
    return ((x << shift) | (x >> (8 - shift))) & 0xFF


def _xtime(a):
    return ((a << 1) ^ (0x1B if a & 0x80 else 0)) & 0xFF


def _mul(a, b):
    result = 0
    while b:
        if b & 1:
            result ^= a
        a = _xtime(a)
        b >>= 1
    return result


SBOX, INV_SBOX = _aes_tables()


def _expand_key(key):
    words = [list(key[i:i + 4]) for i in range(0, 32, 4)]
    rcon = 1
    for i in range(8, 60):
        word = list(words[i - 1])
        if i % 8 == 0:
            word = [SBOX[b] for b in word[1:] + word[:1]]
            word[0] ^= rcon
            rcon = _xtime(rcon)
        elif i % 8 == 4:
            word = [SBOX[b] for b in word]
        words.append([a ^ b for a, b in zip(words[i - 8], word)])
    return [sum(words[4 * r:4 * r + 4], []) for r in range(15)]


def _encrypt_block(keys, block):
    state = [b ^ k for b, k in zip(block, keys[0])]
    for round_number in range(1, 15):
        state = [SBOX[b] for b in state]
        state = [state[(i + 4 * (i % 4)) % 16] for i in range(16)]
        if round_number < 14:
            mixed = []
            for c in range(4):
                a = state[4 * c:4 * c + 4]
                mixed += [_mul(a[0], 2) ^ _mul(a[1], 3) ^ a[2] ^ a[3],
                          a[0] ^ _mul(a[1], 2) ^ _mul(a[2], 3) ^ a[3],
                          a[0] ^ a[1] ^ _mul(a[2], 2) ^ _mul(a[3], 3),
                          _mul(a[0], 3) ^ a[1] ^ a[2] ^ _mul(a[3], 2)]
            state = mixed
        state = [b ^ k for b, k in zip(state, keys[round_number])]
    return bytes(state)


def _decrypt_block(keys, block):
    state = [b ^ k for b, k in zip(block, keys[14])]
    for round_number in range(13, -1, -1):
        state = [state[(i - 4 * (i % 4)) % 16] for i in range(16)]
        state = [INV_SBOX[b] for b in state]
        state = [b ^ k for b, k in zip(state, keys[round_number])]
        if round_number > 0:
            mixed = []
            for c in range(4):
                a = state[4 * c:4 * c + 4]
                mixed += [_mul(a[0], 14) ^ _mul(a[1], 11) ^ _mul(a[2], 13) ^ _mul(a[3], 9),
                          _mul(a[0], 9) ^ _mul(a[1], 14) ^ _mul(a[2], 11) ^ _mul(a[3], 13),
                          _mul(a[0], 13) ^ _mul(a[1], 9) ^ _mul(a[2], 14) ^ _mul(a[3], 11),
                          _mul(a[0], 11) ^ _mul(a[1], 13) ^ _mul(a[2], 9) ^ _mul(a[3], 14)]
            state = mixed
    return bytes(state)


def _aes_cbc_plain(encrypt, key, iv, data):
    """AES-256-CBC with PKCS #7 in Python alone: slow, but keys stay inside this process."""
    keys = _expand_key(key)
    out, previous = bytearray(), iv
    if encrypt:
        pad = 16 - len(data) % 16
        data = data + bytes([pad]) * pad
        for i in range(0, len(data), 16):
            previous = _encrypt_block(keys, bytes(a ^ b for a, b in zip(data[i:i + 16], previous)))
            out += previous
        return bytes(out)
    if not data or len(data) % 16:
        raise ValueError("the ciphertext is not whole AES blocks")
    for i in range(0, len(data), 16):
        block = data[i:i + 16]
        out += bytes(a ^ b for a, b in zip(_decrypt_block(keys, block), previous))
        previous = block
    pad = out[-1]
    if not 1 <= pad <= 16 or out[-pad:] != bytes([pad]) * pad:
        raise ValueError("bad PKCS #7 padding")
    return bytes(out[:-pad])


def aes_cbc(encrypt, key, iv, data):
    try:
        from cryptography.hazmat.primitives import padding
        from cryptography.hazmat.primitives.ciphers import Cipher, algorithms, modes
    except ImportError:
        # Not the openssl command: it takes raw keys only on its command line, where any local user can read them.
        return _aes_cbc_plain(encrypt, key, iv, data)
    cipher = Cipher(algorithms.AES(key), modes.CBC(iv))
    if encrypt:
        padder = padding.PKCS7(128).padder()
        context = cipher.encryptor()
        return context.update(padder.update(data) + padder.finalize()) + context.finalize()
    context = cipher.decryptor()
    unpadder = padding.PKCS7(128).unpadder()
    return unpadder.update(context.update(data) + context.finalize()) + unpadder.finalize()


def seal(plain, secret):
    if not plain:
        raise ValueError("nothing to seal")
    crypt_salt, auth_salt, iv = secrets.token_bytes(SALT), secrets.token_bytes(SALT), secrets.token_bytes(IV)
    body = crypt_salt + auth_salt + iv + aes_cbc(True, derive(secret, crypt_salt), iv, plain)
    return body + hmac.new(derive(secret, auth_salt), body, hashlib.sha256).digest()


def open_sealed(sealed, secret):
    """The plaintext, or None when the message is too short or not authentic."""
    if len(sealed) < 2 * SALT + IV + TAG:
        return None
    body, tag = sealed[:-TAG], sealed[-TAG:]
    expected = hmac.new(derive(secret, sealed[SALT:2 * SALT]), body, hashlib.sha256).digest()
    if not hmac.compare_digest(expected, tag):
        return None
    iv = sealed[2 * SALT:2 * SALT + IV]
    return aes_cbc(False, derive(secret, sealed[:SALT]), iv, body[2 * SALT + IV:])


def read_prefs(folder):
    path = os.path.join(folder, "prefs.json")
    try:
        with open(path, "rb") as f:
            prefs = json.loads(f.read().decode("utf-8"))
    except FileNotFoundError:
        sys.exit(f"there is no {path} (is --prefs the game's data folder?)")
    except OSError as e:
        sys.exit(f"{path} cannot be read: {e.strerror}")
    except (UnicodeDecodeError, ValueError) as e:
        sys.exit(f"{path} is not a JSON object the game can read: {e}")
    if not isinstance(prefs, dict):
        sys.exit(f"{path} is not a JSON object the game can read")
    return prefs


def decode_base64(text):
    """Standard Base64 as the game reads it: spaces, tabs and line breaks anywhere are skipped."""
    return base64.b64decode("".join(text.split()), validate=True)


def write_prefs(folder, prefs):
    path = os.path.join(folder, "prefs.json")
    temporary = path + ".tmp"
    with open(temporary, "wb") as f:
        f.write(json.dumps(prefs, ensure_ascii=False, separators=(",", ":")).encode("utf-8"))
        f.flush()
        os.fsync(f.fileno())
    os.replace(temporary, path)


def main():
    parser = argparse.ArgumentParser(description="Open or seal Flipside's saved progress.")
    parser.add_argument("action", choices=["open", "seal"])
    parser.add_argument("--prefs", metavar="DIR", help="the game's data folder (its prefs.json key \"data\")")
    args = parser.parse_args()
    secret = password()

    if args.action == "open":
        text = read_prefs(args.prefs).get("data", "") if args.prefs else sys.stdin.read()
        if not isinstance(text, str):
            sys.exit("the saved progress is not a text")
        if not text.strip():
            sys.exit("no saved progress")
        try:
            sealed = decode_base64(text)
        except binascii.Error as e:
            sys.exit(f"the saved progress is not Base64: {e}")
        plain = open_sealed(sealed, secret)
        if plain is None:
            sys.exit("the saved progress does not open with this password (damaged or sealed under another)")
        sys.stdout.write(plain.decode("utf-8") + "\n")
        return

    plain = sys.stdin.buffer.read().strip()
    try:
        if not isinstance(json.loads(plain.decode("utf-8")), dict):
            raise ValueError("not a JSON object")
    except (UnicodeDecodeError, ValueError) as e:
        sys.exit(f"the progress to seal must be a JSON object: {e}")
    sealed = base64.b64encode(seal(plain, secret)).decode("ascii")
    if args.prefs:
        path = os.path.join(args.prefs, "prefs.json")
        prefs = read_prefs(args.prefs) if os.path.exists(path) else {}
        prefs["data"] = sealed
        os.makedirs(args.prefs, exist_ok=True)
        write_prefs(args.prefs, prefs)
    else:
        sys.stdout.write(sealed + "\n")


if __name__ == "__main__":
    main()
